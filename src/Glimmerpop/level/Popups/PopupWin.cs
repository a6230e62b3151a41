using System.Collections;
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The panel of a won level: its stars fly in one by one, each landing with its sound and a burst
/// of sparks, while the score counts up; it shows the target and, on the first win of the
/// frontier level, the five-gem badge. With reduced motion the stars appear in their places.
/// Its buttons close it and then go to the map, on to the next level, or replay. The back key is
/// ignored.
/// </summary>
public sealed class PopupWin : Behaviour, BackPressListener
{
    public static readonly Vector2 PanelSize = new(1100, 1060);
    public const float STAR_INTERVAL = 0.5f;
    public const string COUNT_STAR = "CountStar";
    /// <summary>A star's flight into its place; it lands well before the next one sets off.</summary>
    public const float FLY_SECONDS = 0.3f;
    /// <summary>How long the score takes to count up to the level's.</summary>
    public const float COUNT_SCORE_SECONDS = 1.2f;
    /// <summary>Where a star sets off from, above its place.</summary>
    public static readonly Vector2 FlyFrom = new(0, 520);
    /// <summary>The band the gem badge takes between the target and the buttons; without the badge the card is this much shorter.</summary>
    public const float BadgeBand = 140;
    const float ButtonsY = -390;

    public StarRow starCounter = null!;
    public TextRenderer textCloudNumber = null!;
    public TextRenderer textCloudTarget = null!;
    public TextRenderer textScore = null!;
    public GameObject gemReward = null!;
    public Animator[] starAnimators = [];
    public Button buttonMap = null!;
    public Button buttonRepeat = null!;
    public Button buttonNext = null!;
    public PopupContainer container = null!;
    /// <summary>The card's shapes (shadow, rim, fill), whose bottom edge rises when there is no badge.</summary>
    public Transform panel = null!;
    /// <summary>The sparks a landing star throws.</summary>
    public ParticleBurst sparks = null!;
    /// <summary>The score as counted up so far.</summary>
    public int shownScore;
    /// <summary>The star on its way in, or -1.</summary>
    public int starFlying = -1;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupWin");
        var card = EndPanel.Create(root, PanelSize, out var container);
        var popup = root.AddComponent<PopupWin>();
        popup.panel = card.Find("Panel")!;
        popup.container = container;
        popup.textCloudNumber = PopupLook.Title(card, PanelSize, "");
        PopupParts.Label(card, "Headline", new Vector2(0, 370), 72).Localized("level_complete").color = new Color(1f, 0.86f, 0.35f);
        popup.starCounter = PopupParts.Stars(card, new Vector2(0, 200), 170, 215);
        popup.starAnimators = popup.starCounter.stars.Select(star => StarPop(star.gameObject)).ToArray();
        popup.sparks = PopupLook.Child("Sparks", popup.starCounter.transform).AddComponent<ParticleBurst>();
        popup.sparks.size = 46;
        popup.sparks.gravity = 900;
        popup.sparks.random = new SeededRandom(11); // its own chance: the game's stays as it was
        popup.textScore = PopupParts.Line(card, "TextScore", new Vector2(0, 40), 58, bold: true);
        var target = PopupParts.Well(card, "Target", new Vector2(0, -90), new Vector2(860, 130)).transform;
        popup.textCloudTarget = PopupParts.Line(target, "TextCloudTarget", Vector2.Zero, 42, maxWidth: 800);

        popup.gemReward = GemBadge(card, new Vector2(0, -230));
        (popup.buttonMap, _) = PopupLook.PillButton(card, "ButtonMap", "button", new Vector2(-340, ButtonsY), term: "level_map");
        (popup.buttonRepeat, _) = PopupLook.PillButton(card, "ButtonRepeat", "button", new Vector2(0, ButtonsY), term: "replay");
        (popup.buttonNext, _) = PopupLook.PillButton(card, "ButtonNext", "button_green", new Vector2(340, ButtonsY), term: "next");
        return root;
    }

    /// <summary>A star pops in with an overshoot whenever it is shown, and again on "CountStar".</summary>
    static Animator StarPop(GameObject star)
    {
        var animator = star.AddComponent<Animator>();
        animator.unscaledTime = true;
        var pop = new Curve(new Keyframe(0, 0), new Keyframe(0.18f, 1.35f), new Keyframe(0.32f, 0.92f), new Keyframe(0.4f, 1f));
        animator.AddState("Pop", new AnimationClip("Pop", 0.4f).SetCurve("", "localScale.x", pop).SetCurve("", "localScale.y", pop)
            .SetCurve("", "localRotation", new Curve(new Keyframe(0, -40), new Keyframe(0.3f, 6), new Keyframe(0.4f, 0))));
        animator.AddTransition(Animator.AnyState, COUNT_STAR, "Pop");
        return animator;
    }

    /// <summary>The badge of the five gems a first win earns.</summary>
    static GameObject GemBadge(Transform parent, Vector2 position)
    {
        var badge = PopupLook.Child("GemReward", parent, position);
        var pill = PopupLook.Shape(badge, ShapeKind.RoundedRectangle, new Vector2(300, 104), new Color(0.2f, 0.55f, 0.9f), 52);
        pill.outlineColor = Color.white;
        pill.outlineWidth = 6;
        PopupParts.Picture(badge.transform, "Gem", "icon_gem", new Vector2(-80, 2), 96);
        PopupParts.Label(badge.transform, "Amount", new Vector2(40, 2), 64, "+" + GameProgress.FIRST_WIN_GEMS);
        return badge;
    }

    static LevelManager? session => LevelManager.Instance;

    protected override void Awake()
    {
        buttonMap.onClick.Add(backToMap);
        buttonRepeat.onClick.Add(repeat);
        buttonNext.onClick.Add(nextCloud);
    }

    protected override void OnEnable()
    {
        BackPressHandler.addListener(this);
        int cloud = LevelManager.openingCloud;
        textCloudNumber.Localized("level_number", ("NUM_LEVEL", cloud));
        shownScore = 0;
        textScore.Localized(() => Localization.Get("score_value", ("SCORE", Localization.FormatNumber(shownScore))));
        StartCoroutine(CountScore(LevelManager.Score));
        if (session is { } s) textCloudTarget.Localized(s.targetText);
        else textCloudTarget.text = "";
        // Until this win is stored, the frontier level's score reads 0: that is the first win.
        bool firstWin = GameProgress.getHighestCloudNormal() == cloud && GameProgress.getCloudScore(cloud) == 0;
        gemReward.SetActive(firstWin);
        FitToBadge(firstWin);
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.win);
        StartCoroutine(CountStars(session?.stars ?? 0));
    }

    static readonly string[] CardShapes = ["Shadow", "Rim", "Fill"];
    (ShapeRenderer shape, float fullHeight)[]? _cardShapes;

    /// <summary>
    /// Without the badge the buttons move up into its band and the card's bottom edge with them,
    /// and the card moves down by half the band, so it stays in the middle with no empty stripe.
    /// </summary>
    void FitToBadge(bool badge)
    {
        float band = badge ? 0 : BadgeBand;
        foreach (var button in new[] { buttonMap, buttonRepeat, buttonNext })
            button.transform.localPosition = new Vector2(button.transform.localPosition.X, ButtonsY + band);
        panel.localPosition = new Vector2(0, band / 2);
        _cardShapes ??= CardShapes.Select(name => (panel.Find(name)!.gameObject.GetComponent<ShapeRenderer>()!, 0f)).ToArray();
        for (int i = 0; i < _cardShapes.Length; i++)
        {
            var (shape, full) = _cardShapes[i];
            if (full == 0) _cardShapes[i].fullHeight = full = shape.size.Y;
            shape.size = new Vector2(shape.size.X, full - band);
        }
        panel.parent!.localPosition = new Vector2(0, -band / 2);
        if (panel.gameObject.GetComponent<BoxCollider>() is { } presses) presses.size = PanelSize - new Vector2(0, band);
    }

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public bool onBackPress() => false;

    IEnumerator CountStars(int stars)
    {
        starCounter.show(0);
        _slots ??= starCounter.stars.Select(s => s.transform.localPosition).ToArray();
        for (int i = 0; i < _slots.Length; i++) starCounter.stars[i].transform.localPosition = _slots[i];
        yield return new WaitForSecondsRealtime(STAR_INTERVAL);
        for (int i = 0; i < Math.Min(stars, starAnimators.Length); i++)
        {
            starCounter.show(i + 1);
            starAnimators[i].SetTrigger(COUNT_STAR);
            if (MotionSettings.ReduceMotion)
            {
                Land(i, burst: false);
                yield return new WaitForSecondsRealtime(STAR_INTERVAL);
                continue;
            }
            starFlying = i;
            var star = starCounter.stars[i].transform;
            var slot = _slots[i];
            var from = slot + FlyFrom;
            float flown = 0;
            while (flown < FLY_SECONDS)
            {
                float t = flown / FLY_SECONDS;
                star.localPosition = Vector2.Lerp(from, slot, 1 - (1 - t) * (1 - t));
                yield return null;
                flown += Time.unscaledDeltaTime;
            }
            star.localPosition = slot;
            starFlying = -1;
            Land(i, burst: true);
            yield return new WaitForSecondsRealtime(STAR_INTERVAL - FLY_SECONDS);
        }
    }

    Vector2[]? _slots;

    /// <summary>A star is in its place: its sound, and (unless motion is reduced) its sparks, more for each star.</summary>
    void Land(int star, bool burst)
    {
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.star[Math.Min(star, SoundBase.Instance.star.Count - 1)]);
        if (!burst) return;
        sparks.transform.localPosition = _slots![star];
        sparks.Emit(12 + 6 * star, Color.white, "star", speed: 620, life: 0.5f);
    }

    /// <summary>The score counts up from nothing, quickly at first and slowing to the level's score.</summary>
    IEnumerator CountScore(int score)
    {
        var label = textScore.gameObject.GetComponent<LocalizedText>();
        float counted = 0;
        while (counted < COUNT_SCORE_SECONDS && shownScore < score)
        {
            float t = counted / COUNT_SCORE_SECONDS;
            shownScore = (int)(score * (1 - (1 - t) * (1 - t) * (1 - t)));
            label?.Refresh();
            yield return null;
            counted += Time.unscaledDeltaTime;
        }
        shownScore = score;
        label?.Refresh();
    }

    bool _leaving;

    void Leave(Action then)
    {
        if (_leaving) return;
        _leaving = true;
        container.close(then);
    }

    public void backToMap() => Leave(() =>
    {
        if (session is { } s) s.gameStatus = GameState.Map;
    });

    public void nextCloud() => Leave(() =>
    {
        if (session is not { } s) return;
        s.focusToCloud = s.currentLevel + 1;
        Log.Info("nextCloud = " + s.focusToCloud);
        s.gameStatus = GameState.Map;
    });

    /// <summary>Plays the level again; a win leaves the lives as they were, so no check here.</summary>
    public void repeat() => Leave(() =>
    {
        if (session is { } s) s.gameStatus = GameState.PrepareGame;
    });
}
