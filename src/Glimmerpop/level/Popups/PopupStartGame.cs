using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The card before a level: its number, the stars and best score stored for it, its target, the
/// row of pre-level boosters and the play button. Playing needs a whole life; without one the
/// lives popup opens instead and this card stays.
/// </summary>
public sealed class PopupStartGame : Popup, EventListener<UpdateCloudRecordEvent>
{
    public static readonly Vector2 PanelSize = new(1060, 1000);
    /// <summary>The name of the empty holder the pre-level booster row is built into.</summary>
    public const string BOOSTER_SLOT = "PreLevelBoosterSlot";

    public TextRenderer textLevel = null!;
    public TextRenderer textYourBest = null!;
    public StarRow starCounter = null!;
    public TextRenderer textTargetScore = null!;
    public TextRenderer textTargetCollect = null!;
    public GameObject targetStar = null!;
    /// <summary>Where the pre-level booster row goes; each opened copy builds its own row there.</summary>
    public Transform boosterSlot = null!;
    /// <summary>The three pre-level boosters with their tick boxes (built when the popup opens).</summary>
    public PreLevelBoosterRow preLevelBoosters = null!;
    public Button buttonPlay = null!;
    public Button buttonClose = null!;
    public Button buttonLeaderboard = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupStartGame");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        var popup = root.AddComponent<PopupStartGame>();
        popup.textLevel = PopupLook.Title(t, PanelSize, "");
        popup.starCounter = PopupParts.Stars(t, new Vector2(0, 320), 150, 190);
        popup.textYourBest = PopupParts.Line(t, "TextYourBest", new Vector2(0, 190), 46);

        var target = PopupParts.Well(t, "Target", new Vector2(0, 45), new Vector2(880, 190)).transform;
        PopupParts.Line(target, "Heading", new Vector2(0, 62), 40, bold: true).Localized("target").color = PopupLook.Rim;
        var score = PopupLook.Child("TargetScore", target, new Vector2(0, -25));
        PopupParts.Picture(score.transform, "Star", "star", new Vector2(-150, 0), 80);
        popup.textTargetScore = PopupParts.Line(score.transform, "TextTargetScore", new Vector2(40, 0), 64, bold: true);
        popup.textTargetCollect = PopupParts.Line(target, "TextTargetCollect", new Vector2(40, -25), 44, maxWidth: 660);
        popup.targetStar = PopupParts.Picture(target, "TargetStar", "star", new Vector2(-370, -25), 70).gameObject;

        PopupParts.Well(t, "Boosters", new Vector2(0, -200), new Vector2(880, 260));
        var slot = PopupLook.Child(BOOSTER_SLOT, t, new Vector2(0, -220));
        popup.boosterSlot = slot.transform;
        (popup.buttonPlay, _) = PopupLook.PillButton(t, "ButtonPlay", "button_green", new Vector2(0, -410), term: "play");
        popup.buttonPlay.transform.localScale = new Vector2(1.2f);
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        popup.buttonLeaderboard = LeaderboardButton(t, new Vector2(-PanelSize.X / 2 + 40, PanelSize.Y / 2 - 40));
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        // Built here rather than in the template: the buttons' actions must point at this copy's buttons.
        preLevelBoosters = BoosterBar.BuildPreLevelRow(boosterSlot, GameSceneBuilder.PieceColors, Localization.Get("pre_level_boosters"));
        if (preLevelBoosters.caption is { } caption)
        {
            caption.Localized("pre_level_boosters");
            // On the card the caption reads like the other headings.
            caption.transform.localPosition = new Vector2(0, 112);
            caption.color = PopupLook.Rim;
            caption.outlineWidth = 0;
        }
        buttonPlay.onClick.Add(onClickButtonPlay);
        buttonClose.onClick.Add(Close);
        buttonLeaderboard.onClick.Add(onClickButtonLeaderboard);
    }

    /// <summary>The level's leaderboard, on the card's other top corner: a round button with a podium.</summary>
    static Button LeaderboardButton(Transform parent, Vector2 at)
    {
        var button = HomeLook.RoundButton(parent, "ButtonLeaderboard", at, size: 110);
        MapBoardButtons.Podium(button.transform.Find("Icon")!, 72);
        return button;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.AddListener<UpdateCloudRecordEvent>(this);
        Fill();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.RemoveListener<UpdateCloudRecordEvent>(this);
    }

    public void OnEvent(UpdateCloudRecordEvent e) => starCounter.show(GameProgress.getCloudStars(LevelManager.openingCloud));

    void Fill()
    {
        int cloud = LevelManager.openingCloud;
        textLevel.Localized("level_number", ("NUM_LEVEL", cloud));
        starCounter.show(GameProgress.getCloudStars(cloud));
        int best = GameProgress.getCloudScore(cloud);
        textYourBest.Localized(() => Localization.Get("your_best", ("SCORE", Localization.FormatNumber(best))));
        if (LevelManager.Instance is not { } s) return;
        bool scoreTarget = s.target == Target.SCORE;
        textTargetScore.transform.parent!.gameObject.SetActive(scoreTarget);
        textTargetCollect.gameObject.SetActive(!scoreTarget);
        targetStar.SetActive(!scoreTarget);
        if (scoreTarget) textTargetScore.Localized(() => Localization.FormatNumber(s.star1));
        else textTargetCollect.Localized(s.targetText);
    }

    public void onClickButtonPlay()
    {
        if (isClosing) return;
        if (LifeHelper.getCurrentWholeLives() <= 0)
        {
            CanvasGlobal.instance?.openPopupLives();
            return;
        }
        Close();
        if (LevelManager.Instance is { } s) s.gameStatus = GameState.PrepareGame;
    }

    public void onClickButtonLeaderboard() => CanvasGlobal.instance?.showCloudLeaderboard(LevelManager.openingCloud);
}
