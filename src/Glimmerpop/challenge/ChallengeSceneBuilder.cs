using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// Builds the challenge screen, hidden, on a canvas of its own: the season's card at the left
/// (rule, time left, rank and record, the play buttons, the leaderboard button) and the prize
/// card at the right, over the painted backdrop, with a back button and the gem counter above.
/// </summary>
public static class ChallengeSceneBuilder
{
    public static readonly Vector2 SeasonCardSize = new(940, 1010);
    public static readonly Vector2 PrizeCardSize = new(800, 1010);
    static readonly Vector2 SeasonCardAt = new(-450, -70);
    static readonly Vector2 PrizeCardAt = new(500, -70);

    const string Backdrop = "background_2";

    /// <summary>The big pictures the screen draws (its backdrop).</summary>
    public static IReadOnlyList<string> Pictures { get; } = [Backdrop];

    public static GameObject Build()
    {
        var root = GameObject.CreateHidden("ChallengeScreen", null);
        root.AddComponent<Canvas>();
        var t = root.transform;
        HomeLook.Backdrop(t, Backdrop);

        var season = PopupLook.Child("SeasonCard", t, SeasonCardAt).transform;
        var headline = ChallengeLook.Card(season, SeasonCardSize, "");
        LocalizedText.On(headline, "challenge");
        var screen = root.AddComponent<ChallengeScene>();
        screen.textHeadline = headline;
        screen.textSeason = PopupParts.Line(season, "TextSeason", new Vector2(0, 375), 52, bold: true);

        // The rule, with the kind's icon: a clock for a race against time, a star for a score to reach.
        var rule = PopupParts.Well(season, "Rule", new Vector2(0, 250), new Vector2(860, 120)).transform;
        screen.iconClock = PopupParts.Picture(rule, "IconClock", "icon_clock", new Vector2(-360, 0), 96).gameObject;
        screen.iconStar = PopupParts.Picture(rule, "IconStar", "star", new Vector2(-360, 0), 96).gameObject;
        screen.textRule = PopupParts.Line(rule, "TextRule", new Vector2(40, 0), 40, maxWidth: 700);

        screen.textEnding = PopupParts.Line(season, "TextEnding", new Vector2(0, 135), 44);
        screen.textCountdown = PopupParts.Label(season, "TextCountdown", new Vector2(0, 60), 76);
        screen.textCountdown.color = ChallengeLook.Gold;
        screen.countDown = screen.textCountdown.gameObject.AddComponent<ChallengeCountDown>();
        screen.countDown.text = screen.textCountdown;

        screen.textPosition = StatWell(season, "Position", new Vector2(-215, -80), "challenge_your_rank");
        screen.textRecord = StatWell(season, "Record", new Vector2(215, -80), "challenge_your_record");

        BuildPlayRow(season, screen);
        var (leaderboard, leaderboardLabel) = PopupLook.PillButton(season, "ButtonLeaderboard", "button", new Vector2(0, -425), "");
        LocalizedText.On(leaderboardLabel, "challenge_leaderboard");
        Widen(leaderboard, 520);
        leaderboardLabel.fontSize = 46;
        screen.buttonLeaderboard = leaderboard;

        var prizes = PopupLook.Child("PrizeCard", t, PrizeCardAt).transform;
        LocalizedText.On(ChallengeLook.Card(prizes, PrizeCardSize, ""), "challenge_prizes_title");
        var list = PopupLook.Child("PrizeList", prizes, new Vector2(0, -20)).AddComponent<ChallengePrizeUI>();
        list.itemTemplate = ItemPrize.CreateTemplate();
        screen.prizeList = list;

        var layout = root.AddComponent<ChallengeLayout>();
        (layout.seasonCard, layout.seasonAt, layout.prizeCard, layout.prizeAt) = (season, SeasonCardAt, prizes, PrizeCardAt);

        var back = HomeLook.RoundButton(t, "ButtonBack", new Vector2(110, -110), size: 130);
        back.transform.anchor = new Vector2(0, 1);
        BackArrow(back.transform.Find("Icon")!);
        screen.buttonBack = back;
        var gems = HomeLook.Counter(t, "Gems", new Vector2(-220, -90), "icon_gem", GameEventType.Gems);
        gems.transform.parent!.anchor = new Vector2(1, 1);
        return root;
    }

    /// <summary>A well with a small heading and a big value under it; returns the value.</summary>
    static TextRenderer StatWell(Transform parent, string name, Vector2 at, string headingTerm)
    {
        var well = PopupParts.Well(parent, name, at, new Vector2(400, 180)).transform;
        LocalizedText.On(PopupParts.Line(well, "Heading", new Vector2(0, 45), 40), headingTerm);
        var value = PopupParts.Line(well, "Value", new Vector2(0, -25), 70, "--", bold: true);
        value.color = PopupLook.Rim;
        return value;
    }

    /// <summary>
    /// The play buttons: the green one plays (free the first time, then for gems: its price shows in
    /// the retry group); beside it, once the season has been played, the ad button.
    /// </summary>
    static void BuildPlayRow(Transform parent, ChallengeScene screen)
    {
        var row = PopupLook.Child("PlayRow", parent, new Vector2(0, -295)).transform;
        screen.textEnter = PopupParts.Line(row, "TextEnter", new Vector2(0, 84), 42, bold: true);
        screen.textEnter.color = PopupParts.Good;
        LocalizedText.On(screen.textEnter, "challenge_play_free");

        var (gems, gemsLabel) = PopupLook.PillButton(row, "ButtonRetryGems", "button_green", new Vector2(0, 0), "");
        LocalizedText.On(gemsLabel, "challenge_play");
        Widen(gems, 380);
        screen.buttonRetryGems = gems;
        screen.textPlay = gemsLabel;
        screen.retryGroup = PopupLook.Child("RetryGroup", gems.transform, new Vector2(95, 4));
        PopupParts.Picture(screen.retryGroup.transform, "Gem", "icon_gem", new Vector2(-20, 0), 70);
        screen.textRetryPrice = PopupParts.Label(screen.retryGroup.transform, "TextRetryPrice", new Vector2(38, 0), 48);

        var (ad, adLabel) = PopupLook.PillButton(row, "ButtonRetryAd", "button", new Vector2(215, 0), "");
        LocalizedText.On(adLabel, "challenge_watch_ad");
        // The label keeps to the right of the film icon, on two lines where the language's words are long.
        adLabel.fontSize = 34;
        adLabel.maxWidth = 250;
        adLabel.transform.localPosition = new Vector2(47, 4);
        Widen(ad, 380);
        FilmIcon(ad.transform, new Vector2(-130, 2));
        screen.buttonRetryAd = ad;
    }

    static void Widen(Button button, float width)
    {
        button.GetComponent<SpriteRenderer>()!.size = new Vector2(width, PopupLook.ButtonHeight);
        button.GetComponent<BoxCollider>()!.size = new Vector2(width, PopupLook.ButtonHeight);
    }

    static void FilmIcon(Transform parent, Vector2 at)
    {
        var icon = PopupLook.Child("Film", parent, at);
        var body = PopupLook.Shape(PopupLook.Child("Body", icon.transform), ShapeKind.RoundedRectangle, new Vector2(70, 52), Color.white, 10);
        body.outlineColor = PopupLook.LabelOutline;
        body.outlineWidth = 4;
        var play = PopupLook.Child("Play", icon.transform, new Vector2(3, 0));
        play.transform.localRotation = 0;
        PopupLook.Shape(play, ShapeKind.Circle, new Vector2(30), new Color(0.4f, 0.45f, 0.95f));
    }

    static void BackArrow(Transform icon)
    {
        foreach (float angle in new[] { 40f, -40f })
        {
            var bar = PopupLook.Child("Bar", icon, new Vector2(-4, angle > 0 ? 13 : -13));
            bar.transform.localRotation = angle;
            PopupLook.Shape(bar, ShapeKind.RoundedRectangle, new Vector2(52, 15), Color.white, 7.5f);
        }
    }
}
