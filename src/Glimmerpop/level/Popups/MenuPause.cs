/*
 * Builds the pause popup and turns its buttons into values of the session's gameStatus, which is
 * how it steers play. CreateTemplate lays out the widgets, Awake attaches the handlers, and Open
 * fills the texts before switching play to Pause. Each way out calls Close and then writes
 * Playing, PrepareGame or Map. The handlers return early while the popup is closing, so a second
 * press cannot charge another life or overwrite the chosen state.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The pause menu over the board: resume, restart (costs the abandoned level's life) and back to
/// the map (asks first, and also costs a life). Opening it pauses play; every way out sets the next
/// state itself. The back key resumes.
/// </summary>
public sealed class MenuPause : Popup
{
    public static readonly Vector2 PanelSize = new(900, 860);

    public Button buttonResume = null!;
    public Button buttonRestart = null!;
    public Button buttonMap = null!;
    public TextRenderer textLevel = null!;
    /// <summary>What is left of the level's limit: the moves, or the time on a clock.</summary>
    public SpriteRenderer iconLimit = null!;
    public TextRenderer textLimit = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("MenuPause");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        PopupLook.Title(t, PanelSize).Localized("pause");
        var menu = root.AddComponent<MenuPause>();
        menu.textLevel = PopupParts.Line(t, "TextLevel", new Vector2(0, 250), 50, bold: true);
        menu.iconLimit = PopupParts.Picture(t, "Moves", "icon_moves", new Vector2(-140, 120), 120);
        menu.textLimit = PopupParts.Line(t, "TextLimit", new Vector2(60, 120), 72, bold: true);
        (menu.buttonResume, _) = PopupLook.PillButton(t, "ButtonResume", "button_green", new Vector2(0, -30), term: "resume");
        (menu.buttonRestart, _) = PopupLook.PillButton(t, "ButtonRestart", "button", new Vector2(0, -170), term: "restart");
        (menu.buttonMap, _) = PopupLook.PillButton(t, "ButtonMap", "button", new Vector2(0, -310), term: "level_map");
        // The picture and the collider are resized together, so the touch area keeps matching the
        // widened pill.
        foreach (var button in new[] { menu.buttonResume, menu.buttonRestart, menu.buttonMap })
        {
            button.GetComponent<SpriteRenderer>()!.size = new Vector2(480, PopupLook.ButtonHeight);
            button.GetComponent<BoxCollider>()!.size = new Vector2(480, PopupLook.ButtonHeight);
        }
        return root;
    }

    static LevelManager? session => LevelManager.Instance;

    protected override void Awake()
    {
        base.Awake();
        // The pattern fails on a null session too, so restart is hidden only when a session exists
        // and is a competition.
        buttonRestart.gameObject.SetActive(session is not { isCompetitionMode: true });
        buttonResume.onClick.Add(resumeGame);
        buttonRestart.onClick.Add(restartGame);
        buttonMap.onClick.Add(backToMap);
    }

    public override void Open()
    {
        base.Open();
        textLevel.Localized("level_number", ("NUM_LEVEL", LevelManager.openingCloud));
        ShowLimit();
        doOnOpened();
    }

    /// <summary>
    /// Reads the limit once per opening. Any limit type other than MOVES is shown as a clock: 75
    /// gives 1 minute and 75 - 60 = 15 seconds, so "01:15".
    /// </summary>
    void ShowLimit()
    {
        bool shown = session is not null;
        iconLimit.gameObject.SetActive(shown);
        textLimit.gameObject.SetActive(shown);
        if (session is not { } s) return;
        bool moves = s.limitType == LIMIT.MOVES;
        iconLimit.sprite = moves ? "icon_moves" : "icon_clock";
        textLimit.text = moves ? LimitText.Moves(s.Limit) : LimitText.Clock(s.Limit);
    }

    /// <summary>Opening the menu pauses play.</summary>
    public void doOnOpened()
    {
        // Only Playing turns into Pause; a session in any other state keeps it.
        if (session is { gameStatus: GameState.Playing } s) s.gameStatus = GameState.Pause;
    }

    public void resumeGame()
    {
        if (isClosing) return;
        Close();
        if (session is { } s) s.gameStatus = GameState.Playing;
    }

    public override bool onBackPress()
    {
        resumeGame();
        return true;
    }

    public void restartGame()
    {
        if (isClosing) return;
        // Checked before Close, so without a whole life the menu stays open and the state is
        // untouched. With exactly one life the check passes and that life is the one spent below.
        if (LifeHelper.getCurrentWholeLives() <= 0)
        {
            CanvasGlobal.instance?.openPopupLives();
            return;
        }
        Close();
        LifeHelper.update(-1); // the abandoned level costs its life
        if (session is { } s) s.gameStatus = GameState.PrepareGame;
    }

    public void backToMap()
    {
        if (isClosing) return;
        // A competition skips both the question and the life cost.
        if (session is { isCompetitionMode: true } challenge)
        {
            Close();
            challenge.gameStatus = GameState.Map;
            return;
        }
        // Only the second button, "yes", gets an action here, so the level is not left until it is
        // pressed.
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("confirm"), Localization.Get("confirm_quit_level"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(() =>
            {
                Close();
                // Unlike restart, leaving is allowed with no whole life; the check then just skips
                // the deduction, so 0 is not lowered further.
                if (LifeHelper.getCurrentWholeLives() > 0) LifeHelper.update(-1);
                if (session is { } s) s.gameStatus = GameState.Map;
            });
    }
}
