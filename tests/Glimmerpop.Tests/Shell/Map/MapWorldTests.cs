/*
 * Drives the level map headless through MapFixture and checks what depends on its worlds: the look
 * of the pages, the numbers on closed buttons, the badge at the road's end, the title card and the
 * music. A page holds ten levels and a world two pages, so the level and page numbers used here
 * are picked to fall just inside or just across a world's border. Each test opens its own game,
 * acts through map methods or pointer clicks, and then lets virtual time run by frames or seconds
 * before it reads the result. The map and the device are reached through static state, which is
 * why the device is reset after each test.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell.Map;

/// <summary>
/// The map's worlds: twenty levels (two pages) each, painted and coloured in their own look, a title
/// card when one opens, the numbers on closed buttons and the next page's level at the road's end.
/// </summary>
public sealed class MapWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no case starts with the device state the one before it left.
    /// </summary>
    public void Dispose()
    {
        Device.reset();
    }

    /// <summary>
    /// Page numbers count from 1 and listPage from 0, so page 12 is entry 11. A number outside 1 to
    /// the page count throws. The page need not be the one on show.
    /// </summary>
    static MapPage Page(MapFixture f, int number) => f.Map.listPage[number - 1].gameObject.GetComponent<MapPage>()!;

    [Fact]
    public void Each_pair_of_pages_is_painted_in_its_own_worlds_sky_trees_and_button_colours()
    {
        // 120 levels at ten to a page make 12 pages, two for each of six worlds. With the frontier
        // at 101, the levels checked below (5 to 95) are all won.
        var f = MapFixture.Open(frontier: 101, levels: 120);
        Assert.Equal(12, f.Map.getPageCount());
        for (int page = 1; page <= 12; page++)
        {
            // Integer division pairs the pages: 1 and 2 give world index 0, 3 and 4 give 1, and 11
            // and 12 give 5.
            var world = MapWorld.All[(page - 1) / 2];
            var sky = Page(f, page).scenery.Find("Sky")!.gameObject.GetComponent<SpriteRenderer>()!;
            // Sprite names count from 0 and world numbers from 1, hence the subtraction.
            Assert.Equal($"background_{world.number - 1}", sky.sprite);
        }
        // Every world's first page differs from the one before in what it grows and how its road looks.
        var looks = Enumerable.Range(0, 6).Select(w => Page(f, 2 * w + 1).scenery.Find("Trees")!.GetChild(0))
            .Select(tree => string.Join(",", tree.children.Select(c => c.gameObject.name))).ToList();
        // Each look is the joined child names of the first tree on a world's first page. Six
        // distinct strings mean that no two worlds share one, not only neighbouring ones.
        Assert.Equal(6, looks.Distinct().Count());

        // A won level's badge wears its world's colour; its stars are those won.
        foreach (int level in new[] { 5, 25, 65, 95 })
        {
            // Only an opened look carries LevelOpened, so the level must lie below the frontier.
            // Levels 5, 25, 65 and 95 belong to worlds 1, 2, 4 and 5.
            var opened = f.Cloud(level).currentLook!.GetComponent<LevelOpened>()!;
            Assert.Equal(MapWorld.of(level).theme.badge, opened.fill!.color);
            // The fixture stored these wins with the same formula: level 5 gives (5 - 1) % 3 + 1 =
            // 2 stars, level 25 gives 1.
            Assert.Equal(MapFixture.StarsOf(level), opened.starCounter.shown);
        }
    }

    [Fact]
    public void A_closed_button_shows_its_level_number()
    {
        var f = MapFixture.Open(frontier: 3);
        // Level 4 is the first one above the frontier; 10 and 20 are the last of their pages, and
        // 17 lies on the second page.
        foreach (int level in new[] { 4, 10, 17, 20 })
        {
            Assert.Equal(CloudLook.Closed, f.Cloud(level).look);
            Assert.Equal(level.ToString(), f.Cloud(level).currentLook!.GetComponent<LevelClosed>()!.textLevel!.text);
        }
    }

    [Fact]
    public void The_road_ends_at_the_next_pages_first_level_which_names_a_new_world_and_turns_the_page()
    {
        // Level 15 puts the map on page 2 (levels 11-20), the last page of world 1, so the road
        // there leads on to level 21.
        var f = MapFixture.Open(frontier: 15, lastCloud: 15, levels: 40);
        var next = Page(f, 2).scenery.Find("NextLevel")!;
        Assert.Equal("21", next.Find("TextLevel")!.gameObject.GetComponent<TextRenderer>()!.text);
        Assert.Equal("World 2", next.Find("WorldSign/TextWorld")!.gameObject.GetComponent<TextRenderer>()!.text);
        // The badge wears the colour of the world it leads to, although it stands on a page of
        // world 1.
        Assert.Equal(MapWorld.All[1].theme.badge, next.Find("Fill")!.gameObject.GetComponent<ShapeRenderer>()!.color);
        // Inside a world the next level has no sign; the game's last page leads nowhere.
        Assert.Null(Page(f, 1).scenery.Find("NextLevel/WorldSign"));
        Assert.Equal("11", Page(f, 1).scenery.Find("NextLevel/TextLevel")!.gameObject.GetComponent<TextRenderer>()!.text);

        // It stands one step on from the page's last button, inside the window.
        var half = f.Canvas.VisibleSize / 2;
        var at = f.CanvasPointOf(next);
        // Half a badge beyond the middle of level 20 means that the next level's middle lies past
        // that button's right edge.
        Assert.True(at.X > f.CanvasPointOf(f.Cloud(20).transform).X + LevelMapBuilder.BadgeSize / 2);
        Assert.InRange(at.X, -half.X, half.X - MapScenery.NEXT_BADGE / 2);

        // The click is a real pointer press at the badge's place on the canvas, so it only works
        // because page 2 is the page on show.
        f.Click(next);
        f.Settle();
        Assert.Equal(3, f.Map.currentPageNumber);

        // A second game replaces the first, so f is not used after this. Page 12 holds levels
        // 111-120, the last there are, and has no next level to name.
        var last = MapFixture.Open(frontier: 115, lastCloud: 115, levels: 120);
        Assert.Null(Page(last, 12).scenery.Find("NextLevel"));
    }

    [Fact]
    public void Opening_a_new_worlds_first_level_shows_its_title_card_until_its_time_is_up()
    {
        var f = MapFixture.Open(frontier: 20, lastCloud: 20, levels: 60);
        var card = f.Map.titleCard;
        // Level 11 starts a page but not a world, which tells the two borders apart.
        f.Map.openNewCloud(11 + 0); // inside a world: no card
        Assert.False(card.gameObject.activeSelf);

        f.Map.openNewCloud(21);
        f.Frames(2);
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Same(MapWorld.All[1], card.shown);
        Assert.Equal(("World 2", "Candy Hills", "Levels 21-40"), (card.textWorld.text, card.textName.text, card.textLevels.text));
        Assert.Equal(MapWorld.All[1].theme.badge, card.panel.color);
        // It covers the map: drawn after everything else.
        Assert.Same(card.transform, f.Map.transform.GetChild(f.Map.transform.childCount - 1));

        // This stops halfway through the hold. The next wait covers the other half, the fade and
        // 0.1 s to spare, so the two together just outlast the card.
        f.Seconds(WorldTitleCard.POP_SECONDS + WorldTitleCard.HOLD_SECONDS / 2);
        Assert.True(card.gameObject.activeSelf);
        f.Seconds(WorldTitleCard.HOLD_SECONDS / 2 + WorldTitleCard.FADE_SECONDS + 0.1f);
        Assert.False(card.gameObject.activeSelf);
        Assert.Null(card.shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_title_card_springs_in_unless_motion_is_reduced_then_it_only_fades(bool reduceMotion)
    {
        var f = MapFixture.Open(frontier: 20, lastCloud: 20, levels: 60);
        // The setting is in place before the card opens, so the whole life recorded below runs
        // under it.
        MotionSettings.SetReduceMotion(reduceMotion);
        var card = f.Map.titleCard;
        var glow = card.banner.Find("Glow")!;
        f.Map.openNewCloud(21);

        // Frame by frame through its whole life: the banner's size, the card's alpha, the glow's turn.
        var scales = new List<float>();
        var alphas = new List<float>();
        // A set keeps only different angles: one entry means the glow never turned, many mean it
        // kept turning.
        var turns = new HashSet<float>();
        float lived = 0;
        // The limit of ten seconds ends the loop if the card never goes; the last assertion then
        // fails instead of the test hanging.
        while (card.shown is not null && lived < 10)
        {
            f.Frames(1);
            lived += 1 / 60f;
            // The frame that ends the card counts towards its life but is not sampled, as there is
            // no card left to measure.
            if (card.shown is null) break;
            scales.Add(card.banner.localScale.X);
            alphas.Add(card.group.alpha);
            turns.Add(glow.localRotation);
        }

        if (reduceMotion)
        {
            Assert.All(scales, s => Assert.Equal(1f, s));
            Assert.Single(turns);
            Assert.True(alphas[0] < 0.5f, $"the card is at once {alphas[0]:0.00} opaque: it should fade in");
            // In within the quick fade, out within it, and gone sooner than the full card.
            Assert.Equal(1f, alphas[(int)(60 * MotionSettings.Fade(WorldTitleCard.POP_SECONDS)) + 1]);
            // Reduced motion keeps the full opening and hold times and shortens only the closing
            // fade. The 0.05 s allows for three frames of 1/60 s.
            Assert.InRange(lived, WorldTitleCard.POP_SECONDS + WorldTitleCard.HOLD_SECONDS,
                WorldTitleCard.POP_SECONDS + WorldTitleCard.HOLD_SECONDS + MotionSettings.Fade(WorldTitleCard.FADE_SECONDS) + 0.05f);
        }
        else
        {
            Assert.True(scales[0] < 0.5f, $"the banner starts at {scales[0]:0.00} of its size: it should spring from small");
            // A spring passes its resting size of 1 before it settles, so a plain ease that stops
            // at 1 would fail here.
            Assert.True(scales.Max() > 1.02f, "the spring does not overshoot");
            Assert.True(turns.Count > 10, "the glow behind the banner stands still");
            Assert.InRange(lived, WorldTitleCard.POP_SECONDS + WorldTitleCard.HOLD_SECONDS + WorldTitleCard.FADE_SECONDS - 0.05f,
                WorldTitleCard.POP_SECONDS + WorldTitleCard.HOLD_SECONDS + WorldTitleCard.FADE_SECONDS + 0.05f);
        }
        Assert.Null(card.shown);
    }

    [Fact]
    public void A_press_sends_the_title_card_away_and_a_card_opened_while_the_map_is_hidden_waits_for_it()
    {
        var f = MapFixture.Open(frontier: 40, lastCloud: 40, levels: 60);
        var card = f.Map.titleCard;
        f.Map.gameObject.SetActive(false);
        f.Map.openNewCloud(41);
        // Ten seconds exceed the card's whole life, as the test before this one needs it gone
        // within that time. A clock that ran while the map was hidden would have used it up.
        f.Seconds(10);
        f.Map.gameObject.SetActive(true);
        f.Frames(2);
        Assert.True(card.gameObject.activeInHierarchy, "the card was over before the map was shown");
        Assert.Equal("Lagoon Shore", card.textName.text);

        f.Click(card.transform.Find("Dim")!);
        // Only the fade is waited for, not the hold, so the card is gone in time only if the press
        // cut the hold short.
        f.Seconds(WorldTitleCard.FADE_SECONDS + 0.1f);
        Assert.False(card.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(600, 800)]
    [InlineData(800, 1280)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void Every_button_of_a_page_stands_inside_the_window_clear_of_its_edges(int width, int height)
    {
        var f = MapFixture.Open(frontier: 1, width: width, height: height);
        var half = f.Canvas.VisibleSize / 2;
        float margin = LevelMapBuilder.BadgeSize / 2 + 40;
        // The ten levels come in road order with the next level's badge as the eleventh point, so
        // consecutive entries are neighbours on the road.
        var points = Enumerable.Range(1, 10).Select(level => f.CanvasPointOf(f.Cloud(level).transform))
            .Append(f.CanvasPointOf(Page(f, 1).scenery.Find("NextLevel")!)).ToList();
        foreach (var p in points)
        {
            // The right limit is set by the next level's badge, which stands furthest along the
            // road: half its size plus 20 units. The other buttons are held to the same limit.
            Assert.InRange(p.X, -half.X + margin, half.X - MapScenery.NEXT_BADGE / 2 - 20);
            // The top keeps 200 units free, more than the margin used at the left and the bottom.
            Assert.InRange(p.Y, -half.Y + margin, half.Y - 200);
        }
        // Neighbours never sit on each other.
        for (int i = 0; i + 1 < points.Count; i++)
            Assert.True(Vector2.Distance(points[i], points[i + 1]) >= LevelMapBuilder.BadgeSize * 0.9f, $"buttons {i + 1} and {i + 2} overlap");
    }

    [Fact]
    public void Turning_to_another_worlds_page_plays_that_worlds_map_tune_and_the_level_music_stays()
    {
        var f = MapFixture.Open(frontier: 19, lastCloud: 19, levels: 60);
        var device = Glimmerpop.Tests.Board.BoardFixture.Sounds;
        var music = MusicBase.Create();
        f.Frames(1);
        music.playMapMusic();
        Assert.Equal(MusicNames.Map, device.PlayingMusic);

        f.Map.focusToNextPage(); // page 3: levels 21-30, the second world
        f.Settle();
        // The tune changes with the page alone; playMapMusic is not called again.
        Assert.Equal(MusicNames.MapOf(2), device.PlayingMusic);
        f.Map.focusToPreviousPage();
        f.Settle();
        Assert.Equal(MusicNames.Map, device.PlayingMusic);

        // In a level the level's music plays on, whatever page the map was left on.
        f.Map.focusToNextPage();
        // The level music starts while the page is still moving, so the move ends in another world
        // with a level tune on. That must not bring the map's tune back.
        music.playIngameMusic();
        f.Settle();
        Assert.Equal(MusicNames.Ingame, device.PlayingMusic);
        // Going back to the map picks the tune of the page it stands on, page 3, and not the first
        // world's.
        music.playMapMusic();
        Assert.Equal(MusicNames.MapOf(2), device.PlayingMusic);
    }
}
