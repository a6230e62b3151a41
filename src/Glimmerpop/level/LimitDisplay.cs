using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerpop.Challenge;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>How the limit reads: a bare number of moves, or minutes and seconds.</summary>
public static class LimitText
{
    public static string Moves(int limit) => limit.ToString(CultureInfo.InvariantCulture);

    public static string Clock(int seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds - m * 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }

    /// <summary>Whether a clock reading is in its last half minute (the time warning).</summary>
    public static bool InLastHalfMinute(int seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds - m * 60f);
        return m == 0 && s <= 30;
    }
}

/// <summary>
/// The limit of a campaign level: the moves left, or the time left as mm:ss with the time-out sound
/// once in the last half minute. Its <see cref="pulse"/> turns it red and beating when little is left.
/// </summary>
public class MoveCounter : Behaviour
{
    /// <summary>Below these the display pulses red.</summary>
    public const int LowMoves = 5, LowSeconds = 10;

    public TextRenderer textRemain = null!;
    public bool warning;
    public int lastLimit;
    public LowLimitPulse? pulse;

    protected override void OnEnable()
    {
        warning = false;
        lastLimit = int.MinValue;
    }

    protected override void Update()
    {
        if (LevelManager.Instance is not { } s) return;
        if (s.limitType == LIMIT.MOVES) textRemain.text = LimitText.Moves(s.Limit);
        else ShowClock(s.Limit);
        if (pulse is not null) pulse.low = IsLow(s);
    }

    protected virtual bool IsLow(LevelManager s) =>
        s.gameStatus == GameState.Playing && (s.limitType == LIMIT.MOVES ? s.Limit <= LowMoves : s.Limit <= LowSeconds);

    protected void ShowClock(int limit)
    {
        if (limit == lastLimit) return;
        lastLimit = limit;
        textRemain.text = LimitText.Clock(limit);
        if (!warning && LimitText.InLastHalfMinute(limit))
        {
            warning = true;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.timeOut);
        }
    }
}

/// <summary>The challenge's limit: always a clock; a score challenge counts up and never warns.</summary>
public sealed class ChallengeMoveCounter : MoveCounter
{
    protected override void OnEnable()
    {
        base.OnEnable();
        warning = ChallengeScene.challengeData.limitType == ChallengeLimitType.Score;
    }

    protected override void Update()
    {
        if (LevelManager.Instance is not { } s) return;
        ShowClock(s.Limit);
        if (pulse is not null) pulse.low = IsLow(s);
    }

    // Only a clock that runs down can run low.
    protected override bool IsLow(LevelManager s) =>
        ChallengeScene.challengeData.limitType == ChallengeLimitType.Time && s.gameStatus == GameState.Playing && s.Limit <= LowSeconds;
}

/// <summary>The caption of the limit display: "Moves" or "Time", once a level session exists.</summary>
public sealed class MovesLabel : Behaviour
{
    public GameObject labelMoves = null!;
    public GameObject labelTime = null!;
    public Renderer? icon;

    protected override void OnEnable() => StartCoroutine(WaitForSession());

    IEnumerator WaitForSession()
    {
        while (LevelManager.Instance is null) yield return new WaitForSeconds(0.1f);
        bool moves = LevelManager.Instance.limitType == LIMIT.MOVES;
        labelMoves.SetActive(moves);
        labelTime.SetActive(!moves);
        if (icon is SpriteRenderer picture) picture.sprite = moves ? "icon_moves" : "icon_clock";
    }
}

/// <summary>Makes a text beat and glow red while <see cref="low"/> is set, and calms it again after.</summary>
public sealed class LowLimitPulse : Behaviour
{
    public bool low;
    public TextRenderer text = null!;
    public Color normalColor = Color.white;
    public Color lowColor = new(1f, 0.3f, 0.3f);

    float _phase;

    protected override void Update()
    {
        if (!low)
        {
            _phase = 0;
            text.color = normalColor;
            transform.localScale = Vector2.One;
            return;
        }
        _phase += Time.unscaledDeltaTime * 2 * MathF.PI * 1.6f;
        float beat = 0.5f + 0.5f * MathF.Sin(_phase);
        text.color = Color.Lerp(lowColor, Color.Lerp(lowColor, Color.white, 0.5f), beat);
        float s = 1 + 0.12f * beat;
        transform.localScale = new Vector2(s, s);
    }
}
