/*
 * Shows why a level was lost and leads on to the map or a retry. CreateTemplate builds the card,
 * Awake attaches the two buttons, and OnEnable fills the texts from the session, registers for the
 * back key and swaps the music for the losing sound. Both buttons end in Leave, which closes the
 * container and passes it the state change as a callback, so gameStatus is written by the close's
 * completion and not by the press itself.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The panel of a lost level: what was reached and what was not, the way back to the map and a
/// retry (which needs a whole life). The music stops while it is up; the back key is ignored.
/// </summary>
public sealed class PopupLose : Behaviour, BackPressListener
{
    public static readonly Vector2 PanelSize = new(1040, 900);

    public GameObject targetScore = null!;
    public GameObject targetStar = null!;
    public TwoStateObject checkerScore = null!;
    public TwoStateObject checkerCollect = null!;
    public TwoStateObject checkerStar = null!;
    public TextRenderer textLevel = null!;
    public TextRenderer targetCollect = null!;
    public TextRenderer textScoreTarget = null!;
    /// <summary>What was missing, and how much of it: "Only 240 points to go".</summary>
    public TextRenderer textMissing = null!;
    public Button buttonMenu = null!;
    public Button buttonRepeat = null!;
    public PopupContainer container = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupLose");
        var card = EndPanel.Create(root, PanelSize, out var container);
        var popup = root.AddComponent<PopupLose>();
        popup.container = container;
        popup.textLevel = PopupLook.Title(card, PanelSize, "");
        PopupParts.Picture(card, "BrokenHeart", "icon_heart", new Vector2(0, 255), 170).color = new Color(0.75f, 0.7f, 0.8f);
        PopupParts.Line(card, "Headline", new Vector2(0, 130), 60, bold: true).Localized("level_failed_title").color = PopupLook.Rim;

        // The well holds two alternative layouts that overlap: a single score row, or a collect
        // line with a star row beneath it. ShowTargets switches on just one of them, while the
        // missing text below serves both.
        var targets = PopupParts.Well(card, "Targets", new Vector2(0, -50), new Vector2(860, 270)).transform;
        popup.targetScore = PopupLook.Child("TargetScore", targets, new Vector2(0, 35));
        PopupParts.Picture(popup.targetScore.transform, "Star", "star", new Vector2(-330, 0), 70);
        popup.textScoreTarget = PopupParts.Line(popup.targetScore.transform, "Text", new Vector2(-20, 0), 44, maxWidth: 560);
        popup.checkerScore = PopupParts.Checker(popup.targetScore.transform, "CheckerScore", new Vector2(350, 0));

        popup.targetCollect = PopupParts.Line(targets, "TargetCollect", new Vector2(-30, 92), 42, maxWidth: 660);
        // A child of the collect text, so it is hidden along with it. Its offset of 380 from a
        // parent at -30 puts it at 350, in one column with the other two checkers.
        popup.checkerCollect = PopupParts.Checker(popup.targetCollect.transform, "CheckerCollect", new Vector2(380, 0));
        popup.targetStar = PopupLook.Child("TargetStar", targets, new Vector2(0, 20));
        PopupParts.Picture(popup.targetStar.transform, "Star", "star", new Vector2(-330, 0), 64);
        PopupParts.Line(popup.targetStar.transform, "Text", new Vector2(-20, 0), 42, maxWidth: 560).Localized("target_first_star");
        popup.checkerStar = PopupParts.Checker(popup.targetStar.transform, "CheckerStar", new Vector2(350, 0));
        popup.textMissing = PopupParts.Line(targets, "Missing", new Vector2(0, -72), 36, bold: true, maxWidth: 800);
        popup.textMissing.color = PopupParts.Missing;

        (popup.buttonMenu, _) = PopupLook.PillButton(card, "ButtonMenu", "button", new Vector2(-200, -310), term: "level_map");
        (popup.buttonRepeat, _) = PopupLook.PillButton(card, "ButtonRepeat", "button_green", new Vector2(200, -310), term: "retry");
        return root;
    }

    static LevelManager? session => LevelManager.Instance;

    protected override void Awake()
    {
        buttonMenu.onClick.Add(onClickButtonMenu);
        buttonRepeat.onClick.Add(onClickButtonRepeat);
    }

    /// <summary>
    /// Without a session the level number is still set, because openingCloud is static, but the
    /// target rows stay as the template left them.
    /// </summary>
    protected override void OnEnable()
    {
        BackPressHandler.addListener(this);
        textLevel.Localized("level_number", ("NUM_LEVEL", LevelManager.openingCloud));
        if (session is { } s) ShowTargets(s);
        MusicBase.Instance.stop();
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.lose);
    }

    /// <summary>
    /// Pairs with the addListener in OnEnable, so a hidden panel does not stay registered for the
    /// back key.
    /// </summary>
    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public bool onBackPress() => false;

    void ShowTargets(LevelManager s)
    {
        textMissing.Localized(() => WinConditions.missingText(s));
        bool scoreTarget = s.target == Target.SCORE;
        targetScore.SetActive(scoreTarget);
        targetCollect.gameObject.SetActive(!scoreTarget);
        targetStar.SetActive(!scoreTarget);
        if (scoreTarget)
        {
            textScoreTarget.Localized(s.targetText);
            // Reaching the first star's score exactly is enough: with star1 at 1000, a score of
            // 1000 is marked as reached and 999 is not.
            PopupParts.Mark(checkerScore, LevelManager.Score >= s.star1);
            return;
        }
        targetCollect.Localized(s.targetText);
        // Marked apart from the collect goal, so the card can show one of the two as met and the
        // other as missed.
        PopupParts.Mark(checkerStar, s.stars > 0);
        // These counters hold what is still left, so zero or less means done. Outside BLOCKS both
        // entries must be used up: 0 and 2 left is not reached, while an entry that is 0 from the
        // start does not stand in the way.
        PopupParts.Mark(checkerCollect, s.target == Target.BLOCKS
            ? s.targetBlocks <= 0
            : s.ingrCountTarget[0] <= 0 && s.ingrCountTarget[1] <= 0);
    }

    /// <summary>
    /// Set by the first accepted press, so a second press on either button during the closing
    /// animation cannot replace the chosen state.
    /// </summary>
    bool _leaving;

    void Leave(Action then)
    {
        if (_leaving) return;
        _leaving = true;
        container.close(then);
    }

    /// <summary>
    /// Needs no life and takes none; only the state changes. The session is looked up when the
    /// callback runs, not when the button is pressed.
    /// </summary>
    public void onClickButtonMenu() => Leave(() =>
    {
        if (session is { } s) s.gameStatus = GameState.Map;
    });

    public void onClickButtonRepeat()
    {
        // Tested before Leave, so a refused retry does not set _leaving. The panel stays up with
        // both buttons working, and retry can be pressed again once there is a whole life.
        if (LifeHelper.getCurrentWholeLives() <= 0)
        {
            CanvasGlobal.instance?.openPopupLives();
            return;
        }
        Leave(() =>
        {
            if (session is { } s) s.gameStatus = GameState.PrepareGame;
        });
    }
}
