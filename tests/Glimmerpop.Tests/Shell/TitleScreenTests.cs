/*
 * Runs the title screen on an engine of its own and checks what it draws, how it moves, how it
 * answers a click, what it leaves behind and how it fits the window. Each test starts from
 * NewTitle and then steps frames by hand, reading positions, scales and events between them.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public class TitleScreenTests
{
    /// <summary>
    /// The engine comes first because Show takes none and builds into the current one; the frame
    /// then lets the new components start.
    /// </summary>
    static (Engine engine, TitleScreen title) NewTitle()
    {
        var engine = new Engine();
        var title = TitleScreen.Show();
        engine.StepFrame();
        return (engine, title);
    }

    [Fact]
    public void It_shows_the_name_the_six_plain_pieces_the_prompt_and_a_camera()
    {
        var (engine, title) = NewTitle();

        Assert.NotNull(Camera.main);
        var texts = title.GetComponentsInChildren<TextRenderer>().Select(t => t.text).ToList();
        Assert.Contains("Glimmerpop", texts);
        Assert.Contains("Click to play", texts);
        var pictures = title.GetComponentsInChildren<SpriteRenderer>().Select(s => s.sprite);
        // Compares in order and in full, so a missing, extra or swapped picture under the title
        // fails.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"piece_{i}"), pictures);
        Assert.Single(engine.Roots, r => r.GetComponent<Canvas>() is not null);
    }

    [Fact]
    public void The_pieces_idle_out_of_step_and_the_prompt_pulses()
    {
        var (engine, title) = NewTitle();
        var heights = new List<float[]>();
        var promptScales = new List<float>();
        // 180 frames are three seconds at 60 a second. Each entry of heights holds one frame,
        // indexed by piece.
        for (int frame = 0; frame < 180; frame++)
        {
            engine.StepFrame();
            heights.Add(title.Pieces.Select(p => p.localPosition.Y).ToArray());
            promptScales.Add(title.Prompt.transform.localScale.X);
        }

        for (int i = 0; i < TitleScreen.PieceCount; i++)
        {
            var own = heights.Select(h => h[i]).ToList();
            Assert.True(own.Max() - own.Min() > 10f, $"piece {i} hardly moves");
        }
        // Neighbours are at different heights at the same moment: the row waves rather than jumping together.
        Assert.Contains(heights, h => MathF.Abs(h[0] - h[1]) > 3f);
        Assert.True(promptScales.Max() - promptScales.Min() > 0.04f, "the prompt does not pulse");
        // The pulse is in the scale alone; the prompt stays fully opaque.
        Assert.Equal(1f, title.Prompt.color.a);
    }

    [Fact]
    public void A_click_asks_to_play_once()
    {
        var (engine, title) = NewTitle();
        int requests = 0;
        title.PlayRequested += () => requests++;

        engine.StepFrame();
        Assert.Equal(0, requests);
        // Press and release each get a frame of their own so that both changes are seen. The
        // second full click must not raise the event again.
        for (int click = 0; click < 2; click++)
        {
            engine.Input.SetPointer(new Vector2(640, 400), true);
            engine.StepFrame();
            engine.Input.SetPointer(new Vector2(640, 400), false);
            engine.StepFrame();
        }

        Assert.Equal(1, requests);
    }

    [Fact]
    public void Destroying_it_takes_its_camera_along()
    {
        var (engine, title) = NewTitle();

        GameObject.Destroy(title.gameObject);
        engine.StepFrame();

        // No root at all may be left, so the camera cannot outlive the screen as an object of its
        // own.
        Assert.Empty(engine.Roots);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(2560, 1080)]
    public void The_sky_covers_the_whole_window_at_any_shape(int width, int height)
    {
        var (engine, title) = NewTitle();
        // The size changes after the screen was built and drawn once, so the sky has to follow a
        // resize as well.
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
        engine.StepFrame();

        var canvas = title.GetComponent<Canvas>()!;
        var bands = title.transform.Find("Sky")!.gameObject.GetComponentsInChildren<ShapeRenderer>()
            .Where(s => s.name.StartsWith("Band", StringComparison.Ordinal)).ToList();
        var visible = canvas.VisibleSize;
        // Positions are band centres, so half the height is added: a band centred at 300 and 200
        // high reaches 400, just enough for a visible height of 800 around the middle.
        float top = bands.Max(b => b.transform.localPosition.Y + b.size.Y / 2);
        float bottom = bands.Min(b => b.transform.localPosition.Y - b.size.Y / 2);

        Assert.True(top >= visible.Y / 2 && bottom <= -visible.Y / 2, "the sky leaves a gap at the top or bottom");
        Assert.All(bands, b => Assert.True(b.size.X >= visible.X, "a band is narrower than the window"));
    }
}
