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

    public LevelManager session = null!;

    /// <summary>Whether the last layout was the wide one.</summary>
    public bool wide { get; private set; }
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
        return (0, 0, BoardHud.StripHeight / height, BoosterBar.ReservedHeight / height);
    }

    protected override void Update()
    {
        var e = gameObject.Engine;
        bool nowWide = IsWide(e.ScreenWidth, e.ScreenHeight);
        if (_laidOut && nowWide == wide) return;
        if (transform.Find("BoosterBar") is null) return; // built just after the panels
        wide = nowWide;
        _laidOut = true;
        if (wide) LayOutWide();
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
