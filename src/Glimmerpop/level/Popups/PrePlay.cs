using System.Collections;
using System.Numerics;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The intro card on the board screen before a level: what to do (the target in words, with the
/// seconds of a timed level) and, for collecting levels, the pieces or ingredients to gather. It
/// pops in, stays a moment and fades; when it is done the session builds the board.
/// </summary>
public sealed class PrePlay : Behaviour
{
    public const float IN_SECONDS = 0.35f;
    public const float SHOW_SECONDS = 1.2f;
    public const float FADE_SECONDS = 0.3f;
    public static readonly Vector2 CardSize = new(1160, 520);
    public static readonly Vector2 GoalBoxSize = new(CardSize.X - 80, 400);
    public const float GoalBoxCentre = -10;

    /// <summary>Pictures by kind: ingredient k at k, collect colour item k at k + 2.</summary>
    static readonly string[] IntroSprites =
        { "", "ingredient_0", "ingredient_1", "piece_0", "piece_1", "piece_2", "piece_3", "piece_4", "piece_5" };

    public GameObject ingrObject = null!;
    public GameObject blocksObject = null!;
    public GameObject scoreTargetObject = null!;
    /// <summary>The stars the player has won on this level so far, on empty ones.</summary>
    public StarRow scoreStars = null!;
    public TextRenderer textTargetDescription = null!;
    public TextRenderer textLevel = null!;
    public CanvasGroup group = null!;
    public Transform card = null!;

    /// <summary>Builds the hidden intro as the child "PrePlay" of the board screen's canvas.</summary>
    public static PrePlay Create(Transform canvas)
    {
        var root = PopupLook.Child("PrePlay", canvas);
        var intro = root.AddComponent<PrePlay>();
        intro.group = root.AddComponent<CanvasGroup>();
        intro.card = PopupLook.Child("Card", root.transform).transform;
        var panel = PopupLook.Panel(intro.card, CardSize);
        // The card's inset is the goal box: it holds the words and the pictures of the goal alike.
        var inset = panel.transform.Find("Inset")!;
        inset.localPosition = new Vector2(0, GoalBoxCentre);
        inset.gameObject.GetComponent<ShapeRenderer>()!.size = GoalBoxSize;
        intro.textLevel = PopupLook.Title(intro.card, CardSize, "");
        intro.textTargetDescription = PopupParts.Line(intro.card, "TextTargetDescription", new Vector2(0, 120), 54, bold: true, maxWidth: CardSize.X - 140);

        var icons = new Vector2(0, -80);
        intro.ingrObject = PopupLook.Child("IngrObject", intro.card, icons);
        for (int i = 0; i < 2; i++)
        {
            var slot = PopupLook.Child($"Ingr{i + 1}", intro.ingrObject.transform, new Vector2(i == 0 ? -170 : 170, 0));
            var image = slot.AddComponent<SpriteRenderer>();
            image.size = new Vector2(150);
            PopupParts.Label(slot.transform, "Count", new Vector2(70, -55), 58);
        }
        intro.blocksObject = PopupLook.Child("BlocksObject", intro.card, icons);
        PopupParts.Picture(intro.blocksObject.transform, "Block", "block", new Vector2(-60, 0), 150);
        PopupParts.Label(intro.blocksObject.transform, "Count", new Vector2(80, -40), 58);
        intro.scoreTargetObject = PopupLook.Child("ScoreTargetObject", intro.card, icons);
        intro.scoreStars = PopupParts.Stars(intro.scoreTargetObject.transform, Vector2.Zero, 110, 150);
        root.SetActive(false);
        return intro;
    }

    protected override void OnEnable()
    {
        if (LevelManager.Instance is not { } s) return;
        textLevel.text = Localization.Get("level_number", ("NUM_LEVEL", s.currentLevel));
        ShowTargetObjects(s);
        scoreStars.show(s.isCompetitionMode ? 0 : GameProgress.getCloudStars(s.currentLevel));
        textTargetDescription.text = Description(s);
        group.alpha = 1;
        card.localScale = Vector2.Zero;
        StartCoroutine(Play());
    }

    void ShowTargetObjects(LevelManager s)
    {
        blocksObject.SetActive(false);
        ingrObject.SetActive(false);
        if (s.isCompetitionMode)
        {
            scoreTargetObject.SetActive(true);
            return;
        }
        scoreTargetObject.SetActive(false);
        var first = Slot(1);
        var second = Slot(2);
        first.SetActive(true);
        second.SetActive(true);
        int[] counts = { s.ingrCountTarget[0], s.ingrCountTarget[1] };
        if (counts[0] == 0 && counts[1] == 0) ingrObject.SetActive(false);
        else
        {
            ingrObject.SetActive(true);
            int[] kinds = new int[2];
            if (s.target is Target.INGREDIENT or Target.COLLECT)
            {
                for (int i = 0; i < 2; i++)
                    kinds[i] = s.target == Target.INGREDIENT ? (int)s.ingrTarget[i] : (int)s.collectItems[i] + 2;
                // Two targets of one kind are one counter with the sum.
                if (kinds[0] == kinds[1])
                {
                    counts[0] += counts[1];
                    counts[1] = 0;
                }
                for (int i = 0; i < 2; i++)
                {
                    var slot = i == 0 ? first : second;
                    slot.GetComponent<SpriteRenderer>()!.sprite = IntroSprites[Math.Clamp(kinds[i], 0, IntroSprites.Length - 1)];
                    slot.transform.Find("Count")!.gameObject.GetComponent<TextRenderer>()!.text = counts[i].ToString();
                }
            }
            if (counts[0] <= 0 && counts[1] > 0) first.SetActive(false);
            if (counts[1] <= 0 && counts[0] > 0) second.SetActive(false);
            // One counter stands in the middle.
            first.transform.localPosition = new Vector2(second.activeSelf ? -170 : 0, 0);
            second.transform.localPosition = new Vector2(first.activeSelf ? 170 : 0, 0);
        }
        if (s.targetBlocks > 0)
        {
            blocksObject.SetActive(true);
            blocksObject.transform.Find("Count")!.gameObject.GetComponent<TextRenderer>()!.text = s.targetBlocks.ToString();
        }
        else if (counts[0] == 0 && counts[1] == 0)
        {
            ingrObject.SetActive(false);
            blocksObject.SetActive(false);
            scoreTargetObject.SetActive(true);
        }
    }

    GameObject Slot(int n) => ingrObject.transform.Find($"Ingr{n}")!.gameObject;

    /// <summary>The target in words; a timed level adds its seconds.</summary>
    public static string Description(LevelManager s)
    {
        string text;
        if (s.target == Target.COMPETITION || s.isCompetitionMode)
        {
            var challenge = ChallengeScene.challengeData;
            var terms = InitScript.Instance?.competitionDescriptions ?? new[] { "competition_time", "competition_score" };
            text = challenge.limitType == ChallengeLimitType.Score
                ? Localization.Get(terms[1], ("VALUE", challenge.target.ToString("#,##0", Localization.Culture)))
                : Localization.Get(terms[0], ("VALUE", challenge.target.ToString()));
        }
        else text = s.targetText();
        if (s.limitType == LIMIT.TIME)
        {
            string withSeconds = text + " " + Localization.Get("in_seconds", ("SECOND", s.Limit));
            text = Localization.Get("assign_value", ("VALUE", withSeconds));
        }
        return text;
    }

    IEnumerator Play()
    {
        yield return card.DOScale(1f, IN_SECONDS).SetEase(Ease.OutBack).WaitForCompletion();
        yield return new WaitForSeconds(SHOW_SECONDS);
        yield return DOTween.To(() => group.alpha, a => group.alpha = a, 0f, FADE_SECONDS).SetTarget(this).WaitForCompletion();
        OnFinished();
    }

    /// <summary>The end of the intro: the session builds the board.</summary>
    public void OnFinished()
    {
        gameObject.SetActive(false);
        if (LevelManager.Instance is { } s) s.gameStatus = GameState.WaitForPopup;
    }
}
