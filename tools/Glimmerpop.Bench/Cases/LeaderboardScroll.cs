using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The level leaderboard with 50 cached rows (its request fails, as offline): the time from
/// opening it to its list being built, and the game's CPU per frame while the list scrolls from
/// top to bottom and back, dragged by the pointer. Headless: the game's work, not the drawing.
/// </summary>
public sealed class LeaderboardScroll : IBenchmarkCase
{
    const int Rows = 50;
    const double OpenGoalMs = 50;
    const double FrameGoalMs = 1;

    public string Name => "leaderboard";
    public string Description => $"the level leaderboard opened from a cache of {Rows} rows, and its frames while it scrolls";
    public bool OneCore => true;

    public void Run(TextWriter output)
    {
        var engine = new Engine();
        Settings.ResetToMemory();
        GlimmerpopUser.main = new GlimmerpopUser { id = "u7", displayName = "Me", providerId = "FB", providerUid = "7", facebookId = "7" };
        LeaderboardHelper.cacheCloudLeaderboardGlobal(12, CachedBoard());
        var overlay = CanvasGlobal.Create();
        engine.StepFrame();

        var opening = new List<double>();
        var openingCpu = new List<double>();
        var frames = new List<double>();
        var yardstick = new List<double>();
        float farthest = 0;
        int built = 0;
        for (int round = 0; round < 12; round++)
        {
            double cpu0 = Machine.ThreadCpuMs();
            long start = Stopwatch.GetTimestamp();
            var popup = overlay.showCloudLeaderboard(12);
            // The failed request answers on the next frame, and the cached rows are built then.
            for (int i = 0; i < 3 && popup.visibleRows.FirstOrDefault() is null; i++) engine.StepFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double cpuMs = Machine.ThreadCpuMs() - cpu0;
            for (int i = 0; i < 30; i++) engine.StepFrame(); // the opening animation ends
            if (popup.shownRecords.Count != Rows) output.WriteLine($"  note: {popup.shownRecords.Count} rows shown, not {Rows}");

            // Drag the list from its top edge upwards, a few canvas units a frame, and back.
            var canvas = overlay.gameObject.GetComponent<Canvas>()!;
            var centre = canvas.FrameOf(popup.list.transform).Apply(Vector2.Zero);
            float y = centre.Y - 300;
            engine.Input.SetPointer(canvas.CanvasToScreen(new Vector2(centre.X, y)), true);
            engine.StepFrame();
            for (int step = 0; step < 240; step++)
            {
                y += step < 120 ? 60 : -60;
                engine.Input.SetPointer(canvas.CanvasToScreen(new Vector2(centre.X, y)), true);
                double c0 = Machine.ThreadCpuMs();
                engine.StepFrame();
                if (round > 1) frames.Add(Machine.ThreadCpuMs() - c0);
                farthest = MathF.Max(farthest, popup.list.scrollPosition);
            }
            built = popup.list.CreatedCellCount;
            engine.Input.SetPointer(canvas.CanvasToScreen(new Vector2(centre.X, y)), false);
            engine.StepFrame();
            popup.Close();
            for (int i = 0; i < 40; i++) engine.StepFrame();
            if (round > 1)
            {
                opening.Add(ms);
                openingCpu.Add(cpuMs);
                yardstick.Add(Machine.Yardstick());
            }
        }

        output.WriteLine($"  open from the cache, wall   {Samples.Of(opening).Line(OpenGoalMs)}");
        output.WriteLine($"  open from the cache, CPU    {Samples.Of(openingCpu).Figures}");
        output.WriteLine($"  scrolling, CPU / frame      {Samples.Of(frames).Line(FrameGoalMs)}");
        output.WriteLine($"  scrolled down to {farthest:N0} canvas units and back; {built} row objects made for {Rows} rows");
        output.WriteLine($"  yardstick                   {Samples.Of(yardstick).Figures}");
    }

    static string CachedBoard() => JsonSerializer.Serialize(new
    {
        result = Enumerable.Range(1, Rows).Select(i => new
        {
            user = new
            {
                objectId = "u" + i,
                dName = i % 9 == 0 ? "A player with a name far too long for its row " + i : "Player " + i,
                pId = "FB", pUid = i.ToString(), fbId = i.ToString(), avatar = "", cloudN = 40 - i / 2, stars = 100 - i, sticker = "",
            },
            cloud = 12,
            score = 100_000 - i * 1_000,
            stars = 3,
        }),
    });
}
