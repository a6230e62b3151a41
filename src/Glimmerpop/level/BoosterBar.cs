/*
 * Builds booster UI and effect objects in code, piece by piece, from shapes, sprites and labels.
 * Build makes the in-level bar and stores its buttons and the four effect templates in the
 * session; Arrange later moves those same buttons into another grid. BuildPreLevelRow uses the
 * same Button helper, adds tick boxes, and hands the icons to a PreLevelBoosterRow, which copies
 * the session's choice into the boxes whenever it is enabled. The effect templates carry a play
 * callback that finds its parts by child name, so the names given while building are part of the
 * contract.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Level;

/// <summary>
/// Builds the booster buttons: the board screen's bar along the bottom of its canvas (the limit's
/// extra, free swap, bomb, colour change), the row of the three pre-level boosters, and the
/// effect templates of the bomb and the colour change.
/// </summary>
public static class BoosterBar
{
    /// <summary>Canvas units kept free at the bottom of the board screen for the bar.</summary>
    public const float ReservedHeight = 210;
    /// <summary>
    /// Side of a square button in canvas units. Badge, picture, tick box and label offsets are
    /// fractions of it, but radii, pill sizes and padlock measures are plain numbers that do not
    /// follow a change here.
    /// </summary>
    public const float ButtonSize = 150;
    /// <summary>
    /// Distance between the centres of neighbouring buttons, so the gap between two of them is 190
    /// - 150 = 40 units.
    /// </summary>
    const float Spacing = 190;

    /// <summary>
    /// Fill and edge pairs for the panel and for the two button states: the Owned pair shows while
    /// the count is above zero, the Empty pair when it is not.
    /// </summary>
    static readonly Color BarFill = new(0.07f, 0.04f, 0.17f, 0.7f);
    static readonly Color BarEdge = new(1f, 1f, 1f, 0.16f);
    static readonly Color OwnedFill = new(0.38f, 0.25f, 0.66f);
    static readonly Color OwnedEdge = new(0.98f, 0.84f, 0.5f);
    static readonly Color EmptyFill = new(0.24f, 0.21f, 0.33f);
    static readonly Color EmptyEdge = new(0.62f, 0.6f, 0.72f, 0.7f);
    static readonly Color BadgeGreen = new(0.3f, 0.74f, 0.34f);
    static readonly Color Ink = new(0.1f, 0.05f, 0.2f);

    /// <summary>The board screen's bar, wired into the session; the first two buttons share the limit's slot.</summary>
    public static GameObject Build(LevelManager session, GameObject canvas, IReadOnlyList<Color> pieceColors)
    {
        var bar = new GameObject("BoosterBar", canvas.transform);
        bar.transform.anchor = new Vector2(0.5f, 0);
        // Centres the bar in the reserved strip: its middle sits 105 units above the bottom edge,
        // and the panel is 150 + 40 = 190 high, which leaves 10 units free above and below.
        bar.transform.localPosition = new Vector2(0, ReservedHeight / 2);
        var panel = bar.AddComponent<ShapeRenderer>();
        panel.shape = ShapeKind.RoundedRectangle;
        panel.size = new Vector2(Width(columns: 4), ButtonSize + 40);
        panel.radius = 40;
        panel.color = BarFill;
        panel.outlineColor = BarEdge;
        panel.outlineWidth = 3;

        // Centres four places on the bar: slots 0 to 3 land at -285, -95, 95 and 285. Arrange with
        // four columns gives the same positions.
        float X(int slot) => (slot - 1.5f) * Spacing;
        var moves = Button(bar, BoostType.ExtraMoves, X(0), pieceColors);
        // Takes the same place as the extra-moves button. Both are left active here, so which of
        // the two is seen is not decided in this method.
        var time = Button(bar, BoostType.ExtraTime, X(0), pieceColors);
        var swap = Button(bar, BoostType.Swap, X(1), pieceColors);
        var bomb = Button(bar, BoostType.Bomb, X(2), pieceColors);
        var color = Button(bar, BoostType.RandomColor, X(3), pieceColors);
        // The order must match Slots, because Arrange pairs the two arrays by index. Swapping
        // entries here without changing Slots would move buttons to the wrong places.
        session.InGameBoosts = new[] { moves, time, swap, bomb, color };
        // This icon keeps the default kind None and has no indicator, lock or glow, so it shows no
        // count and its Update never treats it as armed.
        session.emptyBoostIcon = GameObject.CreateHidden("EmptyBoostIcon", bar.transform).AddComponent<BoostIcon>();

        BuildEffectTemplates(session, pieceColors);
        return bar;
    }

    /// <summary>Which of the bar's places each of the session's in-level boosters takes (the limit's two share the first).</summary>
    static readonly int[] Slots = { 0, 0, 1, 2, 3 };

    /// <summary>Lines the bar's four places up in a row (<paramref name="columns"/> 4) or two by two (2), its panel round them.</summary>
    public static void Arrange(LevelManager session, int columns)
    {
        // Rounds up the number of rows for the four places, one fewer than the entries in Slots
        // since two share a place. Four columns give (4 + 3) / 4 = 1 row, two give (4 + 1) / 2 =
        // 2. The column count must be at least 1, as it is a divisor.
        int rows = (Slots.Length - 1 + columns - 1) / columns;
        for (int i = 0; i < session.InGameBoosts.Length && i < Slots.Length; i++)
        {
            // Places fill row by row from the left: with two columns, slot 2 (the bomb) becomes
            // column 0 of row 1, and slot 3 column 1 of row 1.
            int slot = Slots[i], column = slot % columns, row = slot / columns;
            // Offsets are taken from the middle of the grid, so it stays centred on the bar. With
            // two columns, x is -95 or 95, and row 0 is at y = 95 above row 1 at -95.
            session.InGameBoosts[i].transform.localPosition = new Vector2(
                (column - (columns - 1) / 2f) * Spacing, ((rows - 1) / 2f - row) * Spacing);
        }
        // The panel is reached through the first button's parent, which is the bar itself, so an
        // empty button array leaves it alone. Two by two gives 410 x 380 units, four in a row 790
        // x 190. Only the size changes; the bar's own position is left to the caller.
        if (session.InGameBoosts.FirstOrDefault()?.transform.parent?.gameObject.GetComponent<ShapeRenderer>() is { } panel)
            panel.size = new Vector2(Width(columns), (rows - 1) * Spacing + ButtonSize + 40);
    }

    /// <summary>The bar's width with its places in <paramref name="columns"/> columns.</summary>
    public static float Width(int columns) => (columns - 1) * Spacing + ButtonSize + 70;

    /// <summary>The three pre-level boosters with their counts and tick boxes, for the start of a level.</summary>
    public static PreLevelBoosterRow BuildPreLevelRow(Transform parent, IReadOnlyList<Color> pieceColors, string caption)
    {
        var row = new GameObject("PreLevelBoosters", parent);
        var component = row.AddComponent<PreLevelBoosterRow>();
        var title = UIFactory.Label("Caption", row.transform, caption, 40, bold: true);
        // Puts the caption 120 units above the row's centre, which is 45 above the top edge of the
        // buttons.
        title.transform.localPosition = new Vector2(0, ButtonSize / 2 + 45);
        title.outlineColor = Ink;
        title.outlineWidth = 3;
        var kinds = new[] { BoostType.ColorBomb, BoostType.Stripes, BoostType.Packages };
        var icons = new List<BoostIcon>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The middle kind sits at 0 and its neighbours at -190 and 190. The subtraction of 1
            // centres exactly three kinds, so a longer list needs another offset.
            var icon = Button(row, kinds[i], (i - 1) * Spacing, pieceColors);
            AddCheckbox(icon);
            icons.Add(icon);
        }
        component.icons = icons.ToArray();
        component.caption = title;
        component.showSelection(); // the row woke before it had its buttons
        return component;
    }

    // ---- One button ---------------------------------------------------------------------------

    static BoostIcon Button(GameObject parent, BoostType kind, float x, IReadOnlyList<Color> pieceColors)
    {
        var root = new GameObject("Boost" + kind, parent.transform);
        root.transform.localPosition = new Vector2(x, 0);
        // With no name given, the shape goes on the root itself. It is 150 across while the tiles
        // over it are 140, so a dark rim of 5 units shows around them.
        var shadow = Shape(root, null, ShapeKind.RoundedRectangle, new Vector2(ButtonSize, ButtonSize), new Color(0, 0, 0, 0.4f));
        shadow.radius = 38;
        root.AddComponent<BoxCollider>().size = new Vector2(ButtonSize, ButtonSize);
        var button = root.AddComponent<Button>();
        var icon = root.AddComponent<BoostIcon>();
        // The kind has to be set before the icon's Start, which reads it for the count and the
        // picture. Until indicator is assigned further down, the icon's OnEnable skips the count,
        // so a half-built button is not refreshed.
        icon.type = kind;

        var armed = new GameObject("Armed", root.transform);
        var glow = armed.AddComponent<SpriteRenderer>();
        glow.sprite = "glow";
        glow.size = new Vector2(ButtonSize * 2.1f, ButtonSize * 2.1f);
        glow.color = new Color(1f, 0.88f, 0.4f);
        armed.SetActive(false);
        icon.armedLook = armed;

        var background = new GameObject("Background", root.transform);
        var owned = Tile(background, "Owned", OwnedFill, OwnedEdge);
        var empty = Tile(background, "Empty", EmptyFill, EmptyEdge);
        var states = background.AddComponent<Glimmerpop.Shell.TwoStateObject>();
        states.obj1 = owned;
        states.obj2 = empty;
        // Only a starting look: the icon's updateUI switches to state 2 as soon as it finds a
        // count of zero.
        states.setState1();
        icon.dynamicBackground = states;

        icon.icon = new GameObject("Icon", root.transform).AddComponent<SpriteRenderer>();
        icon.icon.size = new Vector2(ButtonSize * 0.68f, ButtonSize * 0.68f);
        // Start replaces this only when the booster helper returns a non-empty sprite name, so the
        // button has a picture either way.
        icon.icon.sprite = DefaultPicture(kind);
        AddArt(root, kind, pieceColors);

        // Having an indicator is what makes the icon refresh its count on enable, on start and on
        // shop events; without one all three do nothing to the look.
        icon.indicator = Badge(root, out icon.amount, out icon.buttonAdd);
        // Pre-level buttons get no lock look. For them isLocked is then false, and LockBoost and
        // UnLockBoost return at once, so arming another booster leaves them usable.
        if (!icon.isStartGameBooster()) icon.iconLock = LockLook(root);
        button.onClick.Add(icon.onClickItem);
        return icon;
    }

    /// <summary>The picture shown until the catalogue names one: the same one the catalogue gives.</summary>
    static string DefaultPicture(BoostType kind) => kind switch
    {
        BoostType.ColorBomb => "colorbomb",
        BoostType.Stripes => "piece_3_striped_h",
        BoostType.Packages => "piece_4_package",
        BoostType.ExtraMoves => "icon_moves",
        BoostType.ExtraTime => "icon_clock",
        BoostType.Swap => "hand",
        BoostType.Bomb => "booster_bomb",
        BoostType.RandomColor => "booster_color",
        _ => "",
    };

    /// <summary>
    /// Adds drawings that the plain picture lacks: the amount granted on the two limit boosters,
    /// and the arrows on the swap hand. Other kinds fall through the switch and get nothing extra.
    /// </summary>
    static void AddArt(GameObject root, BoostType kind, IReadOnlyList<Color> pieceColors)
    {
        switch (kind)
        {
            case BoostType.ExtraMoves:
            case BoostType.ExtraTime:
                // The number comes from the session's constants, so the label follows a change of
                // the amount without an edit here.
                var plus = UIFactory.Label("Plus", root.transform,
                    kind == BoostType.ExtraMoves ? "+" + LevelManager.ExtraMovesAmount : "+" + LevelManager.ExtraSecondsAmount, 40, bold: true);
                plus.transform.localPosition = new Vector2(-ButtonSize * 0.18f, -ButtonSize * 0.3f);
                plus.outlineColor = Ink;
                plus.outlineWidth = 4;
                break;
            case BoostType.Swap:
                SwapArrows(root.transform, ButtonSize * 0.22f).name = "Art";
                break;
        }
    }

    /// <summary>
    /// Makes one of the two interchangeable backgrounds. Both states share this geometry, so
    /// switching between them changes only the colours.
    /// </summary>
    static GameObject Tile(GameObject parent, string name, Color fill, Color edge)
    {
        var tile = new GameObject(name, parent.transform);
        var shape = tile.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = new Vector2(ButtonSize - 10, ButtonSize - 10);
        shape.radius = 34;
        shape.color = fill;
        shape.outlineColor = edge;
        shape.outlineWidth = 5;
        // A soft sheen across the top half.
        var sheen = Shape(tile, "Sheen", ShapeKind.RoundedRectangle, new Vector2(ButtonSize - 34, ButtonSize * 0.36f), new Color(1, 1, 1, 0.1f));
        sheen.radius = 24;
        sheen.transform.localPosition = new Vector2(0, ButtonSize * 0.22f);
        return tile;
    }

    /// <summary>The badge in the top-right corner: the count, or the "+" that offers the shop.</summary>
    static GameObject Badge(GameObject root, out GameObject amount, out GameObject buttonAdd)
    {
        var badge = new GameObject("Indicator", root.transform);
        badge.transform.localPosition = new Vector2(ButtonSize * 0.4f, ButtonSize * 0.4f);

        // Amount and Add sit at the same spot and are alternatives: updateUI turns on the first
        // for a count above zero and the second otherwise.
        amount = new GameObject("Amount", badge.transform);
        var pill = Shape(amount, null, ShapeKind.RoundedRectangle, new Vector2(82, 50), BadgeGreen);
        pill.radius = 25;
        pill.outlineColor = Color.white;
        pill.outlineWidth = 4;
        // The text is a placeholder. The icon's updateUI finds this label by searching the
        // children of Amount, hidden ones included, and writes "x" plus the count, such as "x3".
        var count = UIFactory.Label("Text", amount.transform, "x0", 32, bold: true);
        count.outlineColor = new Color(0.05f, 0.25f, 0.08f);
        count.outlineWidth = 3;

        buttonAdd = new GameObject("Add", badge.transform);
        var disc = Shape(buttonAdd, null, ShapeKind.Circle, new Vector2(56, 56), new Color(1f, 0.62f, 0.18f));
        disc.outlineColor = Color.white;
        disc.outlineWidth = 4;
        var plus = UIFactory.Label("Text", buttonAdd.transform, "+", 48, bold: true);
        plus.transform.localPosition = new Vector2(0, 2);
        plus.outlineColor = new Color(0.45f, 0.2f, 0.02f);
        plus.outlineWidth = 3;
        buttonAdd.SetActive(false);
        return badge;
    }

    /// <summary>A dark veil with a padlock, over a button while another booster is armed.</summary>
    static GameObject LockLook(GameObject root)
    {
        // The whole padlock hangs under this one object, so a single SetActive shows or hides it,
        // and its active flag doubles as the icon's locked state.
        var veil = new GameObject("Lock", root.transform);
        var shade = Shape(veil, null, ShapeKind.RoundedRectangle, new Vector2(ButtonSize - 10, ButtonSize - 10), new Color(0.05f, 0.03f, 0.1f, 0.62f));
        shade.radius = 34;
        var shackle = Shape(veil, "Shackle", ShapeKind.Ring, new Vector2(46, 52), new Color(0.85f, 0.85f, 0.9f));
        shackle.radius = 9;
        shackle.transform.localPosition = new Vector2(0, 14);
        // The body spans y from -37 to 13 and the shackle from -12 to 40, so the two overlap and
        // read as one padlock.
        var body = Shape(veil, "Body", ShapeKind.RoundedRectangle, new Vector2(66, 50), new Color(0.96f, 0.78f, 0.32f));
        body.radius = 10;
        body.outlineColor = new Color(0.45f, 0.3f, 0.05f);
        body.outlineWidth = 3;
        body.transform.localPosition = new Vector2(0, -12);
        var hole = Shape(veil, "Keyhole", ShapeKind.Circle, new Vector2(12, 12), new Color(0.35f, 0.22f, 0.05f));
        hole.transform.localPosition = new Vector2(0, -10);
        veil.SetActive(false);
        return veil;
    }

    /// <summary>
    /// Gives a pre-level button its tick box in the lower right corner, opposite the count badge in
    /// height, and links both ways: the toggle reports to the icon, and the icon hides the box when
    /// none are owned.
    /// </summary>
    static void AddCheckbox(BoostIcon icon)
    {
        var box = new GameObject("Checkbox", icon.transform);
        box.transform.localPosition = new Vector2(ButtonSize * 0.36f, -ButtonSize * 0.36f);
        var frame = Shape(box, null, ShapeKind.RoundedRectangle, new Vector2(58, 58), Color.white);
        frame.radius = 14;
        frame.outlineColor = new Color(0.25f, 0.55f, 0.2f);
        frame.outlineWidth = 4;
        var tick = new GameObject("Tick", box.transform);
        var shortStroke = Shape(tick, "Short", ShapeKind.Line, Vector2.One, new Color(0.2f, 0.7f, 0.25f));
        shortStroke.radius = 9;
        shortStroke.transform.localPosition = new Vector2(-16, 2);
        // A line's end is an offset from its own position, so the short stroke runs from (-16, 2)
        // to (-4, -12). The long stroke starts at exactly that point and ends at (18, 18); moving
        // one means moving the other.
        shortStroke.lineEnd = new Vector2(12, -14);
        var longStroke = Shape(tick, "Long", ShapeKind.Line, Vector2.One, new Color(0.2f, 0.7f, 0.25f));
        longStroke.radius = 9;
        longStroke.transform.localPosition = new Vector2(-4, -12);
        longStroke.lineEnd = new Vector2(22, 30);
        // A tap on the box ticks it; the rest of the button opens the booster's details.
        box.AddComponent<BoxCollider>().size = new Vector2(84, 84);
        var toggle = box.AddComponent<Toggle>();
        toggle.checkmark = tick;
        // Passes the new state to the icon, which writes the chosen amount into the session.
        // PreLevelBoosterRow sets the box without notifying, so merely showing the choice does not
        // come back through here.
        toggle.onValueChanged.Add(on => icon.onClickCheckbox(on));
        icon.checkbox = box;
    }

    // ---- Drawn pictures, shared by the buttons and the effects ---------------------------------

    /// <summary>A round bomb with a cap, a fuse and a spark, <paramref name="size"/> across.</summary>
    public static GameObject BombArt(Transform parent, float size)
    {
        // All measures are fractions of the size, so the drawing works in canvas or board units
        // alike. PlayBombDrop looks up the names Bomb and Spark, so they must stay.
        var bomb = new GameObject("Bomb", parent);
        var body = Shape(bomb, "Body", ShapeKind.Circle, new Vector2(size * 0.6f, size * 0.6f), new Color(0.17f, 0.15f, 0.24f));
        body.outlineColor = new Color(0.04f, 0.03f, 0.08f);
        body.outlineWidth = size * 0.025f;
        body.transform.localPosition = new Vector2(0, -size * 0.05f);
        var shine = Shape(bomb, "Shine", ShapeKind.Circle, new Vector2(size * 0.16f, size * 0.16f), new Color(1, 1, 1, 0.4f));
        shine.transform.localPosition = new Vector2(-size * 0.12f, size * 0.07f);
        var cap = Shape(bomb, "Cap", ShapeKind.RoundedRectangle, new Vector2(size * 0.2f, size * 0.13f), new Color(0.5f, 0.47f, 0.56f));
        cap.radius = size * 0.03f;
        cap.transform.localPosition = new Vector2(size * 0.15f, size * 0.2f);
        cap.transform.localRotation = -40;
        var fuse = Shape(bomb, "Fuse", ShapeKind.Line, Vector2.One, new Color(0.88f, 0.72f, 0.45f));
        fuse.radius = size * 0.035f;
        fuse.transform.localPosition = new Vector2(size * 0.19f, size * 0.25f);
        // The fuse ends at (0.29, 0.38) of the size, and the spark is centred beside it at (0.3,
        // 0.39), so it seems to burn at the tip.
        fuse.lineEnd = new Vector2(size * 0.1f, size * 0.13f);
        var spark = new GameObject("Spark", bomb.transform);
        spark.transform.localPosition = new Vector2(size * 0.3f, size * 0.39f);
        var sparkImage = spark.AddComponent<SpriteRenderer>();
        sparkImage.sprite = "spark";
        sparkImage.size = new Vector2(size * 0.34f, size * 0.34f);
        sparkImage.color = new Color(1f, 0.85f, 0.3f);
        return bomb;
    }

    /// <summary>Two arrows, one each way, in the lower left corner: the hand swaps two pieces.</summary>
    static GameObject SwapArrows(Transform parent, float length)
    {
        var arrows = new GameObject("Arrows", parent);
        arrows.transform.localPosition = new Vector2(-ButtonSize * 0.2f, -ButtonSize * 0.26f);
        for (int way = 0; way < 2; way++)
        {
            // Way 0 is the upper arrow pointing right, way 1 the lower one pointing left. The
            // direction sign mirrors shaft and head, so one set of formulas draws both.
            float y = way == 0 ? 9 : -9;
            float dir = way == 0 ? 1 : -1;
            var color = way == 0 ? new Color(1f, 0.9f, 0.4f) : new Color(0.6f, 0.9f, 1f);
            var shaft = Shape(arrows, "Shaft" + way, ShapeKind.Line, Vector2.One, color);
            shaft.radius = 6;
            shaft.transform.localPosition = new Vector2(-dir * length / 2, y);
            shaft.lineEnd = new Vector2(dir * length, 0);
            foreach (float side in new[] { 1f, -1f })
            {
                var head = Shape(arrows, "Head" + way, ShapeKind.Line, Vector2.One, color);
                head.radius = 6;
                head.transform.localPosition = new Vector2(dir * length / 2, y);
                // Each head stroke starts at the shaft's tip and runs 10 units back and 8 up or
                // down, which makes the two sides of the point.
                head.lineEnd = new Vector2(-dir * 10, side * 8);
            }
        }
        return arrows;
    }

    /// <summary>Six pieces, one of each colour, in a ring of <paramref name="radius"/>.</summary>
    public static GameObject ColorRing(Transform parent, float radius, float pieceSize, bool withGlow)
    {
        var ring = new GameObject("ColorRing", parent);
        if (withGlow)
        {
            var glow = new GameObject("Glow", ring.transform).AddComponent<SpriteRenderer>();
            glow.sprite = "glow";
            glow.size = new Vector2(radius * 2.6f, radius * 2.6f);
            glow.color = new Color(1, 1, 1, 0.8f);
        }
        for (int i = 0; i < Item.ColorCount; i++)
        {
            // The first piece stands at the top, since a quarter turn is added, and the rest
            // follow counter-clockwise at equal angles: 60 degrees apart for six colours.
            float angle = MathF.PI / 2 + i * 2 * MathF.PI / Item.ColorCount;
            var piece = new GameObject("Piece" + i, ring.transform);
            piece.transform.localPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var image = piece.AddComponent<SpriteRenderer>();
            image.sprite = "piece_" + i;
            image.size = new Vector2(pieceSize, pieceSize);
        }
        return ring;
    }

    /// <summary>
    /// Adds a shape to a new child, or to the parent itself when the name is null. The renderer is
    /// returned so that callers can set radius, outline and position afterwards.
    /// </summary>
    static ShapeRenderer Shape(GameObject parent, string? name, ShapeKind kind, Vector2 size, Color color)
    {
        var holder = name is null ? parent : new GameObject(name, parent.transform);
        var shape = holder.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        return shape;
    }

    // ---- The effects of the bomb and the colour change (board units: a square is 1.2 across) ----

    static void BuildEffectTemplates(LevelManager session, IReadOnlyList<Color> pieceColors)
    {
        // Fills the explosion colours only when the session has none, so a list set earlier is
        // kept. The lighter colour goes a quarter of the way to white: a channel of 0.4 becomes
        // 0.55.
        if (session.packageExplodeColors.Count == 0)
            session.packageExplodeColors = pieceColors
                .Select(c => new Board.PackageExplodeColor { minColor = Color.Lerp(c, Color.white, 0.25f), maxColor = c })
                .ToList();
        session.templateBombEffect = BombEffect();
        session.templateRandomColorEffect = ColorSwirlEffect();
        // The empty colour list makes the burst use its startColor, which
        // BoostAnimation.ShowEffect sets from the tapped piece. The colour change's burst gets the
        // piece colours instead and splits its 42 particles among them, 7 each for six.
        session.templateFireworkEffect = Burst("FireworkEffect", "particle", 36, 6f, Array.Empty<Color>());
        session.templateRandomColorParticle = Burst(BoostAnimation.RandomColorMark + "_particles", "spark", 42, 4.5f, pieceColors.ToArray());
    }

    /// <summary>
    /// Height in board units from which the bomb falls, a little over four squares of 1.2.
    /// </summary>
    const float DropHeight = 5f;
    const float DropSeconds = 0.38f;

    static GameObject BombEffect()
    {
        var t = GameObject.CreateTemplate("BombEffect");
        t.AddComponent<BoostAnimation>();
        var show = t.AddComponent<BoostEffectShow>();
        show.kind = BoostType.Bomb;
        // The drop, punch and shake in PlayBombDrop last 0.38 + 0.18 + 0.14 = 0.7 seconds, so the
        // burst comes as the shake is ending. Change these times together; the booster acts 0.12
        // seconds after the burst.
        show.burstAt = 0.68f;
        show.finishAt = 0.8f;
        // The drawing lives in a child so that the burst can hide it while the root stays active,
        // because the root's routine still has to run OnFinished.
        var look = new GameObject("Look", t.transform);
        var shadow = Shape(look, "Shadow", ShapeKind.Circle, new Vector2(1.1f, 0.4f), new Color(0, 0, 0, 0.35f));
        shadow.transform.localPosition = new Vector2(0, -0.45f);
        BombArt(look.transform, 1.7f);
        // The callback is given the effect object and finds the parts under it, rather than
        // holding on to the template's own parts.
        show.play = PlayBombDrop;
        return t;
    }

    /// <summary>The bomb falls onto the piece, squashes, its fuse fizzes, and it shakes before the burst.</summary>
    static void PlayBombDrop(GameObject effect)
    {
        // These paths must match the names given in BombEffect and BombArt; a renamed child would
        // make the lookup fail when the effect plays.
        var bomb = effect.transform.Find("Look/Bomb")!;
        var shadow = effect.transform.Find("Look/Shadow")!;
        var spark = effect.transform.Find("Look/Bomb/Spark")!;
        bomb.localPosition = new Vector2(0, DropHeight);
        shadow.localScale = new Vector2(0.2f, 0.2f);
        // The three steps run one after another. The sequence is given the bomb as its target so
        // that BoostEffectShow.OnDestroy, which kills tweens by transform, can stop it if the
        // board is cleared mid-way.
        DOTween.Sequence()
            .Append(bomb.DOLocalMoveY(0, DropSeconds).SetEase(Ease.InQuad))
            .Append(bomb.DOPunchScale(new Vector2(0.3f, -0.25f), 0.18f, 6))
            .Append(bomb.DOShakeRotation(0.14f, 14, 8))
            .SetTarget(bomb);
        shadow.DOScale(1f, DropSeconds).SetEase(Ease.InQuad);
        // Loops without end, so it stops only when the effect is destroyed and its tweens are
        // killed.
        spark.DOScale(1.45f, 0.09f).SetLoops(-1, LoopType.Yoyo);
        effect.GetComponent<BoostEffectShow>()!.onBurst = () => effect.transform.Find("Look")?.gameObject.SetActive(false);
    }

    static GameObject ColorSwirlEffect()
    {
        // The mark must stay in this name: BoostAnimation.ShowEffect searches the object's name
        // for it to choose rainbow sparks over the bomb's firework.
        var t = GameObject.CreateTemplate(BoostAnimation.RandomColorMark + "_effect");
        t.AddComponent<BoostAnimation>();
        var show = t.AddComponent<BoostEffectShow>();
        show.kind = BoostType.RandomColor;
        // Equals the length of the turn and shrink in PlaySwirl, so the burst comes just as the
        // pieces meet in the centre.
        show.burstAt = 0.72f;
        show.finishAt = 0.82f;
        var look = new GameObject("Look", t.transform);
        // Three squares of 1.2 make 3.6, the block around the tapped piece. Fill and outline start
        // fully transparent, and PlaySwirl fades them in.
        var area = Shape(look, "Area", ShapeKind.RoundedRectangle, new Vector2(3.6f, 3.6f), new Color(1, 1, 1, 0));
        area.radius = 0.35f;
        area.outlineColor = new Color(1f, 0.95f, 0.7f, 0);
        area.outlineWidth = 0.08f;
        ColorRing(look.transform, 1.75f, 0.75f, withGlow: false);
        show.play = PlaySwirl;
        return t;
    }

    /// <summary>Six pieces whirl around the 3 x 3 block and close in on its centre while the block lights up.</summary>
    static void PlaySwirl(GameObject effect)
    {
        var ring = effect.transform.Find("Look/ColorRing")!;
        var area = effect.transform.Find("Look/Area")!.gameObject.GetComponent<ShapeRenderer>()!;
        // The ring starts at 1.2 times its radius, 2.1 units, and shrinks to 0.175 while turning
        // 600 degrees, one and two thirds turns. Both motions ease in, so the pieces speed up
        // towards the burst.
        ring.localScale = new Vector2(1.2f, 1.2f);
        ring.DOLocalRotate(-600, 0.72f).SetEase(Ease.InQuad);
        ring.DOScale(0.1f, 0.72f).SetEase(Ease.InQuad);
        area.DOColor(new Color(1, 1, 1, 0.22f), 0.4f).SetEase(Ease.OutQuad);
        DOTween.To(() => area.outlineColor.a, a => area.outlineColor = area.outlineColor.WithAlpha(a), 0.9f, 0.4f);
        effect.GetComponent<BoostEffectShow>()!.onBurst = () => effect.transform.Find("Look")?.gameObject.SetActive(false);
    }

    /// <summary>A particle burst with a flare at its centre (world units).</summary>
    static GameObject Burst(string name, string sprite, int count, float speed, Color[] colors)
    {
        var t = GameObject.CreateTemplate(name);
        // Must sit on the same object as BurstOnStart, which fetches it with GetComponent when it
        // starts and emits nothing if it is absent.
        var particles = t.AddComponent<ParticleBurst>();
        particles.size = 0.42f;
        particles.gravity = 5f;
        particles.sortingOrder = 12;
        var flash = new GameObject("Flash", t.transform).AddComponent<SpriteRenderer>();
        flash.sprite = "glow";
        // Flash and ring are one unit across, so the scale that BurstOnStart animates them to is
        // also their final width: 3.2 units for the flash. Their sorting order of 11 keeps them
        // beneath the particles at 12.
        flash.size = Vector2.One;
        flash.sortingOrder = 11;
        var ring = new GameObject("Ring", t.transform).AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Ring;
        ring.size = Vector2.One;
        ring.radius = 0.08f;
        ring.sortingOrder = 11;
        var burst = t.AddComponent<BurstOnStart>();
        burst.ring = ring;
        burst.sprite = sprite;
        burst.count = count;
        burst.speed = speed;
        burst.colors = colors;
        burst.flash = flash;
        burst.flashSize = 3.2f;
        return t;
    }
}

/// <summary>
/// The row of the three pre-level boosters. When it is shown its tick boxes show the session's
/// current choice, which stays until a level's first fill places it.
/// </summary>
public sealed class PreLevelBoosterRow : Behaviour
{
    /// <summary>
    /// Empty until BuildPreLevelRow fills it, so the showSelection call made when the component is
    /// first enabled loops over nothing instead of failing on null.
    /// </summary>
    public BoostIcon[] icons = Array.Empty<BoostIcon>();
    public TextRenderer? caption;

    protected override void OnEnable() => showSelection();

    /// <summary>Ticks exactly the boxes of the kinds the session will place.</summary>
    public void showSelection()
    {
        // Without a session there is no choice to show, and the boxes keep the state they had.
        if (LevelManager.Instance is not { } s) return;
        foreach (var icon in icons)
        {
            int chosen = icon.type switch
            {
                BoostType.ColorBomb => s.BoostColorfullBomb,
                BoostType.Packages => s.BoostPackage,
                BoostType.Stripes => s.BoostStriped,
                _ => 0,
            };
            // A box is ticked for an amount above zero. Setting it without notifying matters: a
            // notification would reach onClickCheckbox, which plays the select sound and writes
            // the session's amounts again.
            icon.checkbox?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(chosen > 0);
        }
    }
}
