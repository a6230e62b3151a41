using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// Places the board screen's panels for the window's shape, and tells the board camera how much
/// of the window is left for the board. A narrow window (up to 3:2, portrait included) keeps the
/// strip along the top and the booster bar along the bottom. A wide one has room at the sides:
/// the limit, the score and the pause button stand in a column on the left, the targets and the
/// boosters (two by two) in one on the right, and the board takes the whole height between them.
/// A portrait window fits the canvas's width and would draw the strip's captions at 12-15 px
/// though it has height to spare: there the strip and the bar grow (<see cref="Growth"/>), the
/// pause button moving down beside the bar to leave the strip's width to the three panels.
/// The layout follows the window when it changes shape.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>Windows at least this much wider than high (in canvas units) lay the panels out beside the board.</summary>
    public const float WideAspect = 1.5f;
    /// <summary>The width of each side column of a wide layout, in canvas units.</summary>
    public const float ColumnWidth = 430;
    /// <summary>Free space kept above and below the board of a wide layout, in canvas units.</summary>
    public const float WideMargin = 30;
    const float ColumnCentre = ColumnWidth / 2 + 15;
    /// <summary>The width of the limit, score and target panels side by side, as a portrait window's strip holds them.</summary>
    static readonly float RowWidth = BoardHud.LimitPanelSize.X + BoardHud.ScorePanelSize.X + BoardHud.TargetPanelSize.X;
    /// <summary>The least room between the panels of a grown strip, and at its ends.</summary>
    const float RowGap = 22;

    public LevelManager session = null!;

    /// <summary>Whether the last layout was the wide one.</summary>
    public bool wide { get; private set; }
    /// <summary>How much the last layout grew the strip and the bar (1: not at all).</summary>
    public float growth { get; private set; } = 1;
    bool _laidOut;

    /// <summary>Whether a window of this size lays the panels out beside the board.</summary>
    public static bool IsWide(int screenWidth, int screenHeight)
    {
        float scale = Canvas.ScaleFor(screenWidth, screenHeight);
        return screenWidth / scale / (screenHeight / scale) >= WideAspect;
    }

    /// <summary>
    /// The share of the window's width and height the panels take at each side of the board: left,
    /// right, top and bottom.
    /// </summary>
    public static (float left, float right, float top, float bottom) Reserved(int screenWidth, int screenHeight)
    {
        float scale = Canvas.ScaleFor(screenWidth, screenHeight);
        float width = screenWidth / scale, height = screenHeight / scale;
        if (IsWide(screenWidth, screenHeight))
        {
            float side = (ColumnWidth + 30) / width, edge = WideMargin / height;
            return (side, side, edge, edge);
        }
        float grow = Growth(screenWidth, screenHeight);
        return (0, 0, grow * BoardHud.StripHeight / height, grow * BoosterBar.ReservedHeight / height);
    }

    /// <summary>
    /// How much the strip and the bar grow on a window of this size: on a portrait one, until they
    /// are drawn as large as at 1280 x 800 or the three panels fill the strip's width; elsewhere 1.
    /// </summary>
    public static float Growth(int screenWidth, int screenHeight)
    {
        float scale = Canvas.ScaleFor(screenWidth, screenHeight);
        float width = screenWidth / scale, height = screenHeight / scale;
        if (height <= width) return 1;
        return Math.Clamp(Canvas.ReadableScale / scale, 1, (width - 4 * RowGap) / RowWidth);
    }

    protected override void Update()
    {
        var e = gameObject.Engine;
        bool nowWide = IsWide(e.ScreenWidth, e.ScreenHeight);
        float nowGrowth = Growth(e.ScreenWidth, e.ScreenHeight);
        if (_laidOut && nowWide == wide && nowGrowth == growth) return;
        if (transform.Find("BoosterBar") is null) return; // built just after the panels
        wide = nowWide;
        growth = nowGrowth;
        _laidOut = true;
        if (wide) LayOutWide();
        else if (growth > 1) LayOutTall(growth, e.ScreenWidth / Canvas.ScaleFor(e.ScreenWidth, e.ScreenHeight));
        else LayOutNarrow();
    }

    void LayOutNarrow()
    {
        Place("LimitPanel", new Vector2(0, 1), new Vector2(235, -140), 1);
        Place("PauseButton", new Vector2(0, 1), new Vector2(565, -140), 1);
        Place("ScorePanel", new Vector2(0.5f, 1), new Vector2(0, -140), 1);
        Place("TargetPanel", new Vector2(1, 1), new Vector2(-265, -140), 1);
        Place("BoosterBar", new Vector2(0.5f, 0), new Vector2(0, BoosterBar.ReservedHeight / 2), 1);
        BoosterBar.Arrange(session, columns: 4);
    }

    /// <summary>The limit, score and target grown across the top with even room between them; the pause button beside the grown bar.</summary>
    void LayOutTall(float grow, float width)
    {
        float gap = (width - grow * RowWidth) / 4;
        float limit = BoardHud.LimitPanelSize.X * grow, score = BoardHud.ScorePanelSize.X * grow, target = BoardHud.TargetPanelSize.X * grow;
        float y = -140 * grow;
        Place("LimitPanel", new Vector2(0, 1), new Vector2(gap + limit / 2, y), grow);
        Place("ScorePanel", new Vector2(0, 1), new Vector2(2 * gap + limit + score / 2, y), grow);
        Place("TargetPanel", new Vector2(1, 1), new Vector2(-gap - target / 2, y), grow);
        float bottom = grow * BoosterBar.ReservedHeight / 2;
        Place("BoosterBar", new Vector2(0.5f, 0), new Vector2(0, bottom), grow);
        BoosterBar.Arrange(session, columns: 4);
        // Midway between the window's left edge and the bar's.
        Place("PauseButton", new Vector2(0, 0), new Vector2((width / 2 - grow * BoosterBar.Width(columns: 4) / 2) / 2, bottom), grow);
    }

    void LayOutWide()
    {
        Place("LimitPanel", new Vector2(0, 1), new Vector2(ColumnCentre, -140), 1);
        Place("ScorePanel", new Vector2(0, 1), new Vector2(ColumnCentre, -385), 0.76f); // its caption stays 16 px high at 1280 x 800
        Place("PauseButton", new Vector2(0, 0), new Vector2(ColumnCentre, 130), 1);
        Place("TargetPanel", new Vector2(1, 1), new Vector2(-ColumnCentre, -140), 0.9f);
        Place("BoosterBar", new Vector2(1, 0), new Vector2(-ColumnCentre, 230), 1);
        BoosterBar.Arrange(session, columns: 2);
    }

    void Place(string name, Vector2 anchor, Vector2 at, float scale)
    {
        if (transform.Find(name) is not { } panel) return;
        // The player keeps an eye on the limit, the score and the targets: notices stand clear of them.
        if (panel.gameObject.GetComponent<NoticeKeepClear>() is null) panel.gameObject.AddComponent<NoticeKeepClear>();
        panel.anchor = anchor;
        panel.localScale = new Vector2(scale, scale);
        if (panel.gameObject.GetComponent<HudSlideIn>() is { } slide) slide.SetRest(at);
        else panel.localPosition = at;
    }
}
