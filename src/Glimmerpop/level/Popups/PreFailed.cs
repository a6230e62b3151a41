using System.Numerics;
using Glimmerpop.Ads;
using Glimmerpop.Analytics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The offer when the limit runs out: the banner drops in and waits, showing what is still
/// missing, with a continue for gems, a continue for a rewarded ad (once per level, and only when
/// an ad is ready) and a give-up. A continue adds 5 moves or 30 seconds and play goes on; without
/// one, the banner leaves and the level is lost. The back key is ignored while it is up.
/// </summary>
public sealed class PreFailed : Behaviour, BackPressListener
{
    public const string CLIP = "bannerFailed";
    public const float DROP_SECONDS = 0.5f;
    public const float LEAVE_SECONDS = 0.45f;
    public static readonly Vector2 PanelSize = new(1120, 900);
    const float BackdropAlpha = 0.62f;

    /// <summary>The level on which an ad continue was last used; 0 when none since a gem continue or a give-up.</summary>
    public static int lastLevelWatchAd { get => GameContext.Current.LastLevelWatchAd; set => GameContext.Current.LastLevelWatchAd = value; }

    public TwoStateObject stickerLimit = null!;
    public TwoStateObject checker1 = null!;
    public TwoStateObject checker2 = null!;
    public TextRenderer textPrice = null!;
    public TextRenderer target1 = null!;
    public GameObject target2 = null!;
    /// <summary>The box round the goals and what is missing: as tall as the rows it holds, which sit in its middle.</summary>
    public ShapeRenderer targetsWell = null!;
    /// <summary>Room for one goal row, one row of the missing text, and the box's margin above and below the rows.</summary>
    public const float GoalRow = 72, MissingRow = 48, WellMargin = 30, WellWidth = 900;
    public TextRenderer textTitle = null!;
    /// <summary>What is still missing, and how much of it: "Only 240 points to go".</summary>
    public TextRenderer textMissing = null!;
    public Animator popupAnimation = null!;
    public Button buttonContinue = null!;
    public Button buttonGiveUp = null!;
    public Button buttonAd = null!;

    bool _waiting;

    public bool isWaitingForContinue => _waiting;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PreFailed");
        PopupParts.Backdrop(root.transform);
        var banner = PopupLook.Child("Banner", root.transform, new Vector2(0, 1400)).transform;
        PopupParts.PlainPanel(banner, PanelSize);
        var popup = root.AddComponent<PreFailed>();
        popup.textTitle = PopupLook.Title(banner, PanelSize, "");

        popup.stickerLimit = LimitSticker(banner, new Vector2(0, 265));
        popup.targetsWell = PopupParts.Well(banner, "Targets", new Vector2(0, 40), new Vector2(WellWidth, 3 * GoalRow + 2 * WellMargin));
        var targets = popup.targetsWell.transform;
        popup.target1 = PopupParts.Line(targets, "Target1", new Vector2(-40, 90), 42, maxWidth: 680);
        popup.checker1 = PopupParts.Checker(targets, "Checker1", new Vector2(370, 90));
        popup.target2 = PopupLook.Child("Target2", targets, new Vector2(0, 17));
        PopupParts.Picture(popup.target2.transform, "Star", "star", new Vector2(-330, 0), 64);
        PopupParts.Line(popup.target2.transform, "Text", new Vector2(-20, 0), 42, maxWidth: 560).Localized("target_first_star");
        popup.checker2 = PopupParts.Checker(popup.target2.transform, "Checker2", new Vector2(370, 0));
        popup.textMissing = PopupParts.Line(targets, "Missing", new Vector2(0, -62), 36, bold: true, maxWidth: 840);
        popup.textMissing.color = PopupParts.Missing;

        PopupParts.Line(banner, "Offer", new Vector2(0, -150), 44, bold: true).Localized("continue_offer");
        (popup.buttonGiveUp, _) = PopupLook.PillButton(banner, "ButtonGiveUp", "button", new Vector2(-330, -300), term: "give_up");
        (popup.buttonContinue, popup.textPrice) = PopupParts.GemButton(banner, "ButtonContinue", new Vector2(330, -300), 0, 300);
        (popup.buttonAd, _) = PopupLook.PillButton(banner, "ButtonAd", "button_green", new Vector2(0, -300), term: "watch");
        popup.buttonAd.GetComponent<SpriteRenderer>()!.size = new Vector2(280, PopupLook.ButtonHeight);
        popup.buttonAd.GetComponent<BoxCollider>()!.size = new Vector2(280, PopupLook.ButtonHeight);

        popup.popupAnimation = root.AddComponent<Animator>();
        popup.popupAnimation.unscaledTime = true;
        float end = DROP_SECONDS + LEAVE_SECONDS;
        popup.popupAnimation.AddState(CLIP, new AnimationClip(CLIP, end)
            .SetCurve("Banner", "localPosition.y", Join(PopupParts.Eased(DROP_SECONDS, 1400, 0, Ease.OutBack), PopupParts.Eased(LEAVE_SECONDS, 0, -1500, Ease.InQuad, DROP_SECONDS)))
            .SetCurve("Backdrop", "color.a", new Curve(new Keyframe(0, 0), new Keyframe(DROP_SECONDS, BackdropAlpha), new Keyframe(DROP_SECONDS + 0.1f, BackdropAlpha), new Keyframe(end, 0)))
            .AddEvent(DROP_SECONDS, nameof(waitForContinue))
            .AddEvent(end, nameof(onAnimationFinished)));
        return root;
    }

    static Curve Join(Curve a, Curve b) => new(a.keys.Concat(b.keys.Skip(1)).ToArray());

    /// <summary>The limit's sticker: State1 a moves level's "+5", State2 a timed level's "+30".</summary>
    static TwoStateObject LimitSticker(Transform parent, Vector2 position)
    {
        var go = PopupLook.Child("StickerLimit", parent, position);
        GameObject Face(string name, string icon, string text)
        {
            var face = PopupLook.Child(name, go.transform);
            var pill = PopupLook.Shape(face, ShapeKind.RoundedRectangle, new Vector2(320, 130), PopupLook.Ribbon, 65);
            pill.outlineColor = Color.white;
            pill.outlineWidth = 6;
            PopupParts.Picture(face.transform, "Icon", icon, new Vector2(-80, 0), 110);
            PopupParts.Label(face.transform, "Amount", new Vector2(50, 0), 72, text);
            return face;
        }
        var sticker = go.AddComponent<TwoStateObject>();
        sticker.obj1 = Face("Moves", "icon_moves", "+5");
        sticker.obj2 = Face("Time", "icon_clock", "+30");
        return sticker;
    }

    static LevelManager? session => LevelManager.Instance;

    protected override void OnEnable()
    {
        BackPressHandler.addListener(this);
        if (session is not { } s) return;
        textPrice.text = s.FailedCost.ToString();
        bool timed = s.limitType == LIMIT.TIME;
        if (timed) stickerLimit.setState2();
        else stickerLimit.setState1();
        stickerLimit.obj1!.transform.Find("Amount")!.gameObject.GetComponent<TextRenderer>()!.text = "+" + s.ExtraFailedMoves;
        stickerLimit.obj2!.transform.Find("Amount")!.gameObject.GetComponent<TextRenderer>()!.text = "+" + s.ExtraFailedSecs;
        textTitle.Localized(timed ? "out_of_time" : "out_of_moves");
        SetButtonsLive(false);
        buttonAd.gameObject.SetActive(false);
        ShowTargets(s);
        popupAnimation.speed = 1;
        popupAnimation.Play(CLIP);
    }

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    /// <summary>The back key does nothing while the banner is up.</summary>
    public bool onBackPress() => false;

    void ShowTargets(LevelManager s)
    {
        bool scoreReached = LevelManager.Score >= s.star1;
        bool twoLines = s.target != Target.SCORE;
        target2.SetActive(twoLines);
        PopupParts.Mark(checker2, scoreReached);
        target1.Localized(s.targetText);
        bool met = s.target switch
        {
            Target.BLOCKS => s.targetBlocks <= 0,
            Target.INGREDIENT or Target.COLLECT => s.ingrCountTarget[0] <= 0 && s.ingrCountTarget[1] <= 0,
            _ => scoreReached,
        };
        PopupParts.Mark(checker1, met);
        textMissing.Localized(() => WinConditions.missingText(s));
        LayOutRows(twoLines);
    }

    /// <summary>
    /// Stacks the goal rows and the missing text from the top of their block and centres the block
    /// in the box, which grows or shrinks to hold it, so a one-goal banner has no empty band.
    /// </summary>
    void LayOutRows(bool twoLines)
    {
        int missingRows = string.IsNullOrEmpty(textMissing.text) ? 0 : textMissing.text.Split('\n').Length;
        var rows = new List<(Transform row, float height)> { (target1.transform, GoalRow) };
        if (twoLines) rows.Add((target2.transform, GoalRow));
        if (missingRows > 0) rows.Add((textMissing.transform, missingRows * MissingRow));
        float total = rows.Sum(r => r.height);
        float top = total / 2;
        foreach (var (row, height) in rows)
        {
            row.localPosition = new Vector2(row.localPosition.X, top - height / 2);
            top -= height;
        }
        checker1.transform.localPosition = new Vector2(checker1.transform.localPosition.X, target1.transform.localPosition.Y);
        targetsWell.size = new Vector2(WellWidth, total + 2 * WellMargin);
    }

    void SetButtonsLive(bool live)
    {
        buttonContinue.interactable = live;
        buttonGiveUp.interactable = live;
        buttonAd.interactable = live;
    }

    /// <summary>The clip's waiting point: it holds here with the buttons live.</summary>
    public void waitForContinue()
    {
        popupAnimation.speed = 0;
        _waiting = true;
        SetButtonsLive(true);
        bool adUsedHere = lastLevelWatchAd == LevelManager.openingCloud;
        buttonAd.gameObject.SetActive(!adUsedHere && AdManager.isRewardedAdReady());
    }

    public void onClickButtonContinueGems()
    {
        if (!_waiting || session is not { } s) return;
        if (GemHelper.getCurrentGems() < s.FailedCost)
        {
            CanvasGlobal.instance?.openPopupGems();
            return;
        }
        GemHelper.update(-s.FailedCost);
        SetButtonsLive(false);
        lastLevelWatchAd = 0;
        Continue(s);
    }

    public void onClickButtonContinueAd()
    {
        if (!_waiting) return;
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("watch_an_ad"), Localization.Get("watchad_extra_move"), Localization.Get("cancel"), Localization.Get("watch"))
            .setOnButton2Click(() =>
            {
                AnalyticHelper.logEventWatchRewardAd("pre_failed");
                AdManager.showRewardedVideo(success =>
                {
                    // A failed or skipped ad leaves the offer as it was.
                    if (!success || !_waiting || session is not { } s) return;
                    lastLevelWatchAd = LevelManager.openingCloud;
                    SetButtonsLive(false);
                    Continue(s);
                });
            });
    }

    public void onClickButtonGiveUp()
    {
        if (!_waiting) return;
        _waiting = false;
        HideAdButton();
        SetButtonsLive(false);
        lastLevelWatchAd = 0;
        popupAnimation.speed = 1;
    }

    /// <summary>Plays on with the extra moves or time, as the continue button does once paid (a replay's continue).</summary>
    public void playOn(LevelManager s)
    {
        if (!_waiting) return;
        SetButtonsLive(false);
        Continue(s);
    }

    void Continue(LevelManager s)
    {
        _waiting = false;
        if (s.limitType == LIMIT.TIME) s.Limit += s.ExtraFailedSecs;
        else s.Limit += s.ExtraFailedMoves;
        popupAnimation.speed = 1;
        s.gameStatus = GameState.Playing;
        HideAdButton();
    }

    void HideAdButton()
    {
        if (!buttonAd.gameObject.activeSelf) return;
        buttonAd.transform.DOScale(0f, 0.2f).SetUpdate(true).OnComplete(() => buttonAd.gameObject.SetActive(false));
    }

    /// <summary>The end of the clip: without a continue the level is lost.</summary>
    public void onAnimationFinished()
    {
        if (session is { } s && s.Limit <= 0) s.gameStatus = GameState.GameOver;
        GameObject.Destroy(gameObject);
    }

    protected override void Awake()
    {
        buttonContinue.onClick.Add(onClickButtonContinueGems);
        buttonAd.onClick.Add(onClickButtonContinueAd);
        buttonGiveUp.onClick.Add(onClickButtonGiveUp);
    }
}
