using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell.Map;

/// <summary>
/// The map opened in one window shape and then resized (or switched to full screen): its pages
/// take the new size, so the shown page fills the window edge to edge, its sky covers it and no
/// neighbour shows through.
/// </summary>
public sealed class MapFollowsWindowTests : IDisposable
{
    public void Dispose() => Device.reset();

    [Theory]
    [InlineData(1280, 800, 1920, 1080)] // 16:10 to 16:9 (full screen)
    [InlineData(1280, 800, 2560, 1080)] // to 21:9
    [InlineData(1280, 800, 600, 800)] // to portrait
    [InlineData(1280, 800, 900, 700)]
    [InlineData(1280, 800, 1280, 600)]
    [InlineData(1920, 1080, 1024, 768)] // 16:9 back to 4:3
    public void After_a_resize_the_shown_page_fills_the_window(int width, int height, int newWidth, int newHeight)
    {
        var f = MapFixture.Open(frontier: 12, lastCloud: 12, width: width, height: height);
        f.Engine.ScreenWidth = newWidth;
        f.Engine.ScreenHeight = newHeight;
        f.Frames(2);

        var visible = f.Canvas.VisibleSize;
        var shown = f.Map.listPage[f.Map.currentPageNumber - 1].gameObject.GetComponent<MapPage>()!;
        Assert.Equal(2, f.Map.currentPageNumber);
        Assert.Equal(visible.X, shown.width, 1);
        Assert.True(shown.height >= visible.Y - 1, $"the page is {shown.height} high in a window {visible.Y} high");

        // The page's middle is the window's middle: its edges are the window's edges.
        var centre = f.CanvasPointOf(shown.transform);
        Assert.Equal(0, centre.X, 1);

        // The sky of the shown page covers the window; the neighbours lie wholly outside it.
        var sky = shown.scenery.Find("Sky")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(sky.size.X >= visible.X && sky.size.Y >= visible.Y, $"the sky is {sky.size} in a window of {visible}");
        // Covering, not stretching: the picture keeps its shape (its bubbles stay round), cut at the page's edges.
        Assert.Equal(16f / 10f, sky.size.X / sky.size.Y, 3);
        Assert.Equal(new Vector2(shown.width, shown.height), shown.scenery.gameObject.GetComponent<RectMask>()!.size);
        foreach (var page in f.Map.listPage.Where(p => p.gameObject.activeSelf && p != shown.transform))
            Assert.True(MathF.Abs(f.CanvasPointOf(page).X) >= visible.X - 1, $"{page.gameObject.name} shows through at {f.CanvasPointOf(page).X}");

        // The levels stand on the new road, the first and last well inside the window.
        for (int level = 11; level <= 20; level++)
        {
            var at = f.CanvasPointOf(f.Cloud(level).transform);
            Assert.Equal(shown.cloudPosition(level - 11), at - f.CanvasPointOf(shown.transform));
            Assert.InRange(at.X, -visible.X / 2 + LevelMapBuilder.BadgeSize, visible.X / 2 - LevelMapBuilder.BadgeSize);
            Assert.InRange(at.Y, -visible.Y / 2 + LevelMapBuilder.BadgeSize, visible.Y / 2 - LevelMapBuilder.BadgeSize);
        }
    }

    [Fact]
    public void A_resize_during_a_page_move_lets_the_move_finish_and_then_fits()
    {
        var f = MapFixture.Open(frontier: 12, lastCloud: 12);
        f.Map.focusToNextPage();
        f.Engine.ScreenWidth = 2560;
        f.Engine.ScreenHeight = 1080;
        f.Frames(1);
        Assert.True(f.Map.lockScroll);
        f.Settle();
        f.Frames(1);

        var shown = f.Map.listPage[2].gameObject.GetComponent<MapPage>()!;
        Assert.Equal(3, f.Map.currentPageNumber);
        Assert.Equal(f.Canvas.VisibleSize.X, shown.width, 1);
        Assert.Equal(0, f.CanvasPointOf(shown.transform).X, 1);
    }
}
