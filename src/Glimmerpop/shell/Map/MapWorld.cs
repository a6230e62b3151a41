using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>What grows beside a world's road.</summary>
public enum MapTrees { Round, Lollipop, Palm, Cactus, Pine, Mushroom }

/// <summary>What hangs in a world's sky besides the drifting clouds.</summary>
public enum MapSky { Sun, Moon }

/// <summary>The colours a world's pages are painted in.</summary>
public sealed record MapTheme(Color farHill, Color nearHill, Color frontHill, Color leaf, Color leafDark, Color flower,
    Color road, Color roadEdge, Color badge, Color badgeRim);

/// <summary>
/// One world of the campaign: twenty levels (two map pages) with their own scenery, colours and
/// map tune. The board's backdrop changes with the world too (<see cref="Background"/>).
/// </summary>
public sealed record MapWorld(int number, string nameKey, MapTheme theme, MapTrees trees, MapSky sky, bool snow, string music)
{
    public const int LEVELS = 20;

    /// <summary>The worlds in order; levels beyond the last world stay in the last one's scenery.</summary>
    public static IReadOnlyList<MapWorld> All { get; } =
    [
        new(1, "world_1", new(C(0x6FB3E8), C(0x63C990), C(0x46AE78), C(0x3FA66A), C(0x2E7F52), C(0xFFD45C), C(0xFFF1D0), C(0xC99A5B), C(0x4F8BFF), C(0xFFE27A)),
            MapTrees.Round, MapSky.Sun, false, MusicNames.Map),
        new(2, "world_2", new(C(0xD98AD0), C(0x8FD6A8), C(0x6CC08E), C(0xFF8FC8), C(0xE0509A), C(0xFF8FC8), C(0xFFF0F6), C(0xC07AA8), C(0xE0509A), C(0xFFF0A0)),
            MapTrees.Lollipop, MapSky.Sun, false, MusicNames.MapOf(2)),
        new(3, "world_3", new(C(0x5CC6C0), C(0xE8D39A), C(0xD7BC7A), C(0x4CB894), C(0x2F8A70), C(0xFF9F7A), C(0xFFF6DE), C(0xB08A58), C(0x1EA8A0), C(0xFFE6B0)),
            MapTrees.Palm, MapSky.Sun, false, MusicNames.MapOf(3)),
        new(4, "world_4", new(C(0xE8947A), C(0xD98A58), C(0xC06E44), C(0x7AB04C), C(0x4E8034), C(0xFFE07A), C(0xFFEBD0), C(0xB0705A), C(0xE06A3A), C(0xFFE08A)),
            MapTrees.Cactus, MapSky.Sun, false, MusicNames.MapOf(4)),
        new(5, "world_5", new(C(0xA8C8F0), C(0xE4F0FA), C(0xC8DEF2), C(0x3E8A7A), C(0x24604E), C(0x9AD8FF), C(0xFFFFFF), C(0x8AAAD0), C(0x4AA0E8), C(0xE8F6FF)),
            MapTrees.Pine, MapSky.Sun, true, MusicNames.MapOf(5)),
        new(6, "world_6", new(C(0x3A3A8A), C(0x2C4A7A), C(0x223A64), C(0xB07AFF), C(0x6A3AC8), C(0x7AF0FF), C(0xD8D0FF), C(0x6A5AB0), C(0x7A4BE0), C(0xC8F0FF)),
            MapTrees.Mushroom, MapSky.Moon, false, MusicNames.MapOf(6)),
    ];

    /// <summary>The world a level belongs to (levels 1-20 the first, 21-40 the second, ...).</summary>
    public static MapWorld of(int level) => All[Math.Clamp((Math.Max(1, level) - 1) / LEVELS, 0, All.Count - 1)];

    /// <summary>Whether <paramref name="level"/> opens a world after the first (21, 41, ...), which its title card announces.</summary>
    public static bool opensWorld(int level) => level > LEVELS && (level - 1) % LEVELS == 0 && (level - 1) / LEVELS < All.Count;

    public int firstLevel => (number - 1) * LEVELS + 1;

    /// <summary>The world's board backdrop and page sky.</summary>
    public string picture => "background_" + (number - 1);

    public string name => Localization.Get(nameKey);

    static Color C(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
