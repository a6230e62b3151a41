using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop.Rendering;

public sealed class ResidencyTests
{
    static readonly string[] Backdrops = ["b0", "b1", "b2", "b3", "b4", "b5"];

    [Fact]
    public void Nothing_is_held_before_anything_is_wanted()
    {
        Assert.Empty(new Residency(Backdrops, keepFrames: 10).Wanted());
    }

    [Theory]
    [InlineData("b0")]
    [InlineData("b2")]
    [InlineData("b5")]
    public void A_drawn_picture_is_held_without_the_ones_beside_it_in_the_list(string drawn)
    {
        // Home draws one world's backdrop and a level another's: neither screen scrolls on to the next world.
        var residency = new Residency(Backdrops, keepFrames: 10);
        residency.Wants(drawn);
        Assert.Equal([drawn], residency.Wanted());
    }

    [Fact]
    public void A_picture_no_longer_wanted_is_let_go_after_the_frames_it_is_kept()
    {
        var residency = new Residency(Backdrops, keepFrames: 3);
        residency.Wants("b1"); // home
        for (int frame = 0; frame < 3; frame++)
        {
            residency.NextFrame();
            residency.Wants("b4"); // a map page far off
            Assert.Equal(["b1", "b4"], residency.Wanted());
        }
        residency.NextFrame();
        residency.Wants("b4");
        Assert.Equal(["b4"], residency.Wanted());
    }

    [Fact]
    public void Scrolling_on_keeps_the_next_page_ready_before_it_shows()
    {
        // Each frame the page shown is drawn and the one beside it, just off the window, is wanted too.
        var residency = new Residency(Backdrops, keepFrames: 2);
        foreach (var (shown, beside) in new[] { ("b0", "b1"), ("b0", "b1"), ("b1", "b2"), ("b1", "b2"), ("b1", "b2"), ("b2", "b3") })
        {
            residency.NextFrame();
            residency.Wants(shown);
            residency.Wants(beside);
            Assert.Contains(beside, residency.Wanted());
        }
        // The first world's is let go two frames after its page was last beside the one shown.
        Assert.Equal(["b1", "b2", "b3"], residency.Wanted());
    }

    [Fact]
    public void A_replaced_screen_lets_go_of_its_pictures_at_once_and_keeps_what_comes_after()
    {
        var residency = new Residency(Backdrops, keepFrames: 100);
        residency.Wants("b1"); // home, still drawn under the fade
        residency.Wants("b0"); // the map's page, expected while the fade runs
        residency.NextFrame();
        residency.Forget();
        residency.Wants("b0"); // the map, the new screen
        Assert.Equal(["b0"], residency.Wanted());
    }

    [Fact]
    public void Pictures_outside_the_list_are_not_its_business()
    {
        var residency = new Residency(Backdrops, keepFrames: 2);
        residency.Wants("piece_0");
        Assert.False(residency.Covers("piece_0"));
        Assert.True(residency.Covers("b3"));
        Assert.Empty(residency.Wanted());
    }
}
