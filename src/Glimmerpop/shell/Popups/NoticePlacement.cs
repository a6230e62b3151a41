using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Where a notice stands on a window of a given shape: as high as it can be below the screens'
/// top bars, and clear of what it must not hide. It first looks for a place clear of everything
/// it is given, across the middle or, when a popup fills the middle, in the room beside it;
/// then, centred, for one clear of the things it must never cover (a popup's title and buttons,
/// the level's panels) that may lie over a popup's body. It narrows to pass between panels, its
/// text wrapping to more lines. Only when no place is clear does it take the one that covers
/// least. Canvas units throughout, origin at the centre, y up.
/// </summary>
public static class NoticePlacement
{
    /// <summary>The gap kept to the window's edges and to what the notice keeps clear of.</summary>
    public const float Gap = 16;
    /// <summary>The band at the top where the home's, the map's and the shops' bars stand (lives, gems, the back button).</summary>
    public const float TopBand = 150;
    /// <summary>A notice across the middle is never narrower than this, however close the panels at its sides.</summary>
    public const float MinWidth = 700;
    /// <summary>Nor one beside a popup.</summary>
    public const float MinSideWidth = 400;
    const float Step = 8;

    /// <param name="visible">The visible canvas.</param>
    /// <param name="maxWidth">The notice's width when nothing narrows it.</param>
    /// <param name="minWidth">The narrowest it may be (its longest word must fit on a line).</param>
    /// <param name="heightFor">The notice's height at a width (its text wraps).</param>
    /// <param name="mustClear">What it never covers while any place is clear of it.</param>
    /// <param name="ratherClear">What it covers only when no place is clear of it and of <paramref name="mustClear"/>.</param>
    public static Rect Place(Vector2 visible, float maxWidth, float minWidth, Func<float, float> heightFor, IReadOnlyList<Rect> mustClear, IReadOnlyList<Rect> ratherClear)
    {
        float top = visible.Y / 2 - TopBand, bottom = -visible.Y / 2 + Gap, side = visible.X / 2 - Gap;
        float widest = MathF.Max(1, MathF.Min(maxWidth, 2 * side));
        float height = heightFor(widest);
        var everything = mustClear.Concat(ratherClear).ToList();
        var must = mustClear.ToList();
        foreach (var (avoid, centred) in new[] { (everything, true), (everything, false), (must, true) })
            for (float y = top; y - height >= bottom; y -= Step)
                if (Fit(y, side, widest, minWidth, heightFor, avoid, centred) is { } place && place.yMin >= bottom)
                    return place;

        // Nowhere clear: the full-width place that covers least of what it must not cover.
        var best = new Rect(-widest / 2, top - height, widest / 2, top);
        float least = float.MaxValue;
        for (float y = top; y - height >= bottom; y -= Step)
        {
            var place = new Rect(-widest / 2, y - height, widest / 2, y);
            float covered = mustClear.Sum(r => Area(place.Intersect(r)));
            if (covered < least) (best, least) = (place, covered);
        }
        return best;
    }

    /// <summary>
    /// The notice with its top at <paramref name="y"/> in the free stretch of that band: the one
    /// across the middle (centred there when <paramref name="centred"/>), else the widest beside
    /// what stands in the middle. Null when no stretch is wide enough.
    /// </summary>
    static Rect? Fit(float y, float side, float widest, float minWidth, Func<float, float> heightFor, List<Rect> avoid, bool centred)
    {
        float height = heightFor(widest);
        for (int tries = 0; tries < 6; tries++)
        {
            var free = FreeStretches(y, height, side, avoid);
            Rect? place = null;
            var middle = free.FirstOrDefault(f => f.from <= 0 && f.to >= 0);
            if (centred)
            {
                float half = MathF.Min(widest / 2, middle == default ? 0 : MathF.Min(-middle.from, middle.to));
                if (half * 2 >= MathF.Min(MathF.Max(MinWidth, minWidth), widest)) place = new Rect(-half, y - height, half, y);
            }
            else if (free.Count > 0)
            {
                var (from, to) = free.MaxBy(f => f.to - f.from);
                float width = MathF.Min(widest, to - from), centre = (from + to) / 2;
                if (width >= MathF.Min(MathF.Max(MinSideWidth, minWidth), widest)) place = new Rect(centre - width / 2, y - height, centre + width / 2, y);
            }
            if (place is not { } p) return null;
            float needed = heightFor(p.width);
            if (needed <= height + 0.5f) return new Rect(p.xMin, y - needed, p.xMax, y);
            height = needed; // narrower means more lines: look at the deeper band again
        }
        return null;
    }

    /// <summary>The stretches across [-side, side] that nothing in <paramref name="avoid"/> overlaps in the band from y down by height.</summary>
    static List<(float from, float to)> FreeStretches(float y, float height, float side, List<Rect> avoid)
    {
        var blocked = avoid.Where(r => r.yMin - Gap < y && r.yMax + Gap > y - height)
            .Select(r => (from: r.xMin - Gap, to: r.xMax + Gap)).OrderBy(b => b.from);
        var free = new List<(float, float)>();
        float at = -side;
        foreach (var (from, to) in blocked)
        {
            if (from > at) free.Add((at, MathF.Min(from, side)));
            at = MathF.Max(at, to);
            if (at >= side) break;
        }
        if (at < side) free.Add((at, side));
        return free;
    }

    static float Area(Rect r) => r.IsEmpty ? 0 : r.width * r.height;
}
