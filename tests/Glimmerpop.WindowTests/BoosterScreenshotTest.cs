using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// The boosters as the player sees them, through --tick and --arm (each run in its own fresh data
/// folder, where the game grants three of every booster): the start popup with the stripes ticked,
/// and the board with the bomb armed and the other buttons locked. The pictures stay in
/// screenshots/ next to the tests. Places on screen follow from the 1920 x 1280 canvas drawn into
/// the 1280 x 800 window (scale 0.625, origin at the centre, y up). Each run ends by itself once
/// its look has settled, and its frames are fixed 60 Hz steps, so a loaded machine draws the same
/// moment, only later.
/// </summary>
public sealed class BoosterScreenshotTest(ITestOutputHelper output)
{
    const float Scale = 800f / 1280f;

    // The start popup's row: buttons 190 apart at y = -220; each tick box 54 right of and 54 below its button.
    static readonly (string Kind, float X)[] PreLevelBoxes = [("colorbomb", -190 + 54), ("stripes", 54), ("packages", 190 + 54)];
    const float PreLevelBoxY = -220 - 54;

    // The 1280 x 800 window is wide (16:10), so the bar stands in the right column, two by two: its
    // middle 230 in from the right edge (x 1024) and 230 up from the bottom (y -640), the buttons
    // 190 apart; the padlock 12 below a button's centre.
    const float BarX = 1024 - 230, BarY = -640 + 230;
    static readonly (string Kind, float X, float Y)[] BarButtons =
        [("moves", BarX - 95, BarY + 95), ("swap", BarX + 95, BarY + 95), ("bomb", BarX - 95, BarY - 95), ("color", BarX + 95, BarY - 95)];

    [Fact]
    public void The_start_popup_shows_the_ticked_pre_level_booster_and_only_that_one()
    {
        var image = Photograph("booster-start-tick.png", "--show-popup", "start", "--tick", "stripes");

        foreach (var (kind, x) in PreLevelBoxes)
        {
            var (sx, sy) = ToScreen(x, PreLevelBoxY);
            int tick = Count(image, sx, sy, 18, IsTickGreen);
            output.WriteLine($"{kind}: {tick} tick pixels");
            if (kind == "stripes") Assert.True(tick > 60, $"the stripes box shows no tick ({tick} tick pixels)");
            else Assert.True(tick == 0, $"the {kind} box shows a tick ({tick} tick pixels) though only stripes were ticked");
        }
    }

    [Fact]
    public void The_board_shows_the_armed_bomb_glowing_and_the_other_boosters_locked()
    {
        var image = Photograph("booster-board-armed.png", "--arm", "bomb");

        foreach (var (kind, x, y) in BarButtons)
        {
            var (sx, sy) = ToScreen(x, y - 12);
            int padlock = Count(image, sx, sy, 25, IsPadlockGold);
            output.WriteLine($"{kind}: {padlock} padlock pixels");
            // A padlock is hundreds of gold pixels; the bomb's own lit fuse may add a spark or two of that gold.
            if (kind == "bomb") Assert.True(padlock < 30, $"the armed bomb's button shows a padlock ({padlock} pixels)");
            else Assert.True(padlock > 300, $"the {kind} button is not locked ({padlock} padlock pixels)");
        }
        // Just above the bottom row the armed bomb's glow lights the bar; above the locked colour change it stays dark.
        var (bombX, aboveY) = ToScreen(BarX - 95, BarY);
        var (lockedX, _) = ToScreen(BarX + 95, BarY);
        int glow = Brightness(image[bombX, aboveY]), dark = Brightness(image[lockedX, aboveY]);
        output.WriteLine($"above the bomb: {glow}, above the colour change: {dark}");
        Assert.True(glow > dark + 35, $"no glow around the armed bomb (brightness {glow} against {dark})");
    }

    PngImage Photograph(string name, params string[] flags) =>
        ShowcasePicture.Take(output, name, ["--fixed-step", .. flags], TimeSpan.FromSeconds(120));

    static (int X, int Y) ToScreen(float canvasX, float canvasY) =>
        ((int)MathF.Round(640 + canvasX * Scale), (int)MathF.Round(400 - canvasY * Scale));

    static int Count(PngImage image, int cx, int cy, int half, Func<uint, bool> wanted)
    {
        int n = 0;
        for (int y = cy - half; y < cy + half; y++)
        for (int x = cx - half; x < cx + half; x++)
            if (wanted(image[x, y])) n++;
        return n;
    }

    static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 24), (int)(pixel >> 16 & 255), (int)(pixel >> 8 & 255));

    /// <summary>The tick's green (51, 179, 64).</summary>
    static bool IsTickGreen(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return Math.Abs(r - 51) <= 14 && Math.Abs(g - 179) <= 14 && Math.Abs(b - 64) <= 14;
    }

    /// <summary>The padlock's gold body (245, 199, 82).</summary>
    static bool IsPadlockGold(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return Math.Abs(r - 245) <= 10 && Math.Abs(g - 199) <= 10 && Math.Abs(b - 82) <= 10;
    }

    static int Brightness(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return (r + g + b) / 3;
    }
}
