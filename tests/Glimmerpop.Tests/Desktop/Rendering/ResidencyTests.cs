using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop.Rendering;

public sealed class ResidencyTests
{
    static readonly string[] Backdrops = ["b0", "b1", "b2", "b3", "b4", "b5"];

    [Fact]
    public void Nothing_is_held_before_anything_is_drawn()
    {
        Assert.Empty(new Residency(Backdrops, keepFrames: 10).Wanted());
    }

    [Theory]
    [InlineData("b0", "b0 b1")]
    [InlineData("b2", "b1 b2 b3")]
    [InlineData("b5", "b4 b5")]
    public void A_drawn_picture_is_held_with_its_neighbours(string drawn, string held)
    {
        var residency = new Residency(Backdrops, keepFrames: 10);
        residency.Drawn(drawn);
        Assert.Equal(held.Split(' '), residency.Wanted());
    }

    [Fact]
    public void A_picture_no_longer_drawn_is_let_go_after_the_frames_it_is_kept()
    {
        var residency = new Residency(Backdrops, keepFrames: 3);
        residency.Drawn("b1"); // home
        for (int frame = 0; frame < 3; frame++)
        {
            residency.NextFrame();
            residency.Drawn("b4"); // a map page far off
            Assert.Equal(Backdrops, residency.Wanted());
        }
        residency.NextFrame();
        residency.Drawn("b4");
        Assert.Equal(["b3", "b4", "b5"], residency.Wanted());
    }

    [Fact]
    public void Scrolling_on_keeps_the_next_one_ready_before_it_shows()
    {
        var residency = new Residency(Backdrops, keepFrames: 2);
        foreach (var page in new[] { "b0", "b0", "b0", "b1", "b1", "b1", "b1", "b2" })
        {
            residency.NextFrame();
            residency.Drawn(page);
            int shown = Array.IndexOf(Backdrops, page);
            Assert.Contains(Backdrops[shown + 1], residency.Wanted());
        }
        // The first world's is still held while its neighbour has only just gone.
        Assert.Equal(["b0", "b1", "b2", "b3"], residency.Wanted());
        residency.NextFrame();
        residency.Drawn("b2");
        residency.NextFrame();
        residency.Drawn("b2");
        Assert.Equal(["b1", "b2", "b3"], residency.Wanted());
    }

    [Fact]
    public void Pictures_outside_the_order_are_not_its_business()
    {
        var residency = new Residency(Backdrops, keepFrames: 2);
        residency.Drawn("piece_0");
        Assert.False(residency.Covers("piece_0"));
        Assert.True(residency.Covers("b3"));
        Assert.Empty(residency.Wanted());
    }
}
