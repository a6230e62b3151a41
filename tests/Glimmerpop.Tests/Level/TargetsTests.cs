/*
 * Checks what a level tells its player: target counters, stars and their bar, score labels, the
 * remaining limit and praise words. A test describes a small board as a letter picture plus rules,
 * BoardFixture builds a session from them, and the test then acts on it by a swap, a score change
 * or a new limit. Results are read from the session's fields and from the text and active flags of
 * the scene objects. Some of them are reached through static members, such as the progress bar's
 * Instance and the fixture's Sounds, so the board has to be built before they are read.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public class TargetsTests
{
    // R Y P B / Y R B G / R Y R B / G P B G: swapping (1, 1) down lines up three red pieces in row 2.
    const string RedLineBoard = "R Y P B\nY R B G\nR Y R B\nG P B G";

    /// <summary>
    /// Items and counts are parallel lists split by a slash: the first count belongs to the first
    /// item, so "1/4" with "10/4" asks for 10 of item 1 and 4 of item 4.
    /// </summary>
    static BoardFixture.Rules Collect(string items, string counts) => new()
    {
        Mode = Target.COLLECT,
        ExtraLines = $"COLLECT COUNT {counts}\nCOLLECT ITEMS {items}",
    };

    /// <summary>
    /// Single throws unless the counter holds exactly one TextRenderer, so adding a second label to
    /// a counter breaks the tests that read its text.
    /// </summary>
    static string CounterText(GameObject? counter) => counter!.GetComponentsInChildren<TextRenderer>().Single().text;

    [Theory]
    [InlineData("2/2", "10/5", 15, 0, true, false)]   // one colour named twice: one counter of 15
    [InlineData("2/4", "0/12", 0, 12, false, true)]   // a first count of 0 shows only the second counter
    [InlineData("2/4", "6/3", 6, 3, true, true)]
    public void Collect_counters_merge_equal_colours_and_hide_empty_ones(string items, string counts, int first, int second, bool firstShown, bool secondShown)
    {
        // Counts of a repeated item are summed in its first slot: "2/2" with "10/5" gives 15 and
        // 0. Slots are not closed up, so "0/12" leaves the first slot hidden and keeps 12 in the
        // second.
        var s = BoardFixture.FromPicture(RedLineBoard, rules: Collect(items, counts)).Session;
        Assert.Equal(new[] { first, second }, s.ingrCountTarget);
        Assert.Equal(firstShown, s.ingrObjects[0]!.activeSelf);
        Assert.Equal(secondShown, s.ingrObjects[1]!.activeSelf);
        Assert.False(s.blocksObject!.activeSelf);
        Assert.False(s.scoreTargetObject!.activeSelf);
        if (firstShown) Assert.Equal("x" + first, CounterText(s.ingrObjects[0]));
        if (secondShown) Assert.Equal("x" + second, CounterText(s.ingrObjects[1]));
    }

    [Fact]
    public void A_piece_of_a_merged_colour_counts_once_and_its_count_falls_when_its_copy_sets_off()
    {
        var f = BoardFixture.FromPicture(RedLineBoard, rules: Collect("2/2", "10/5"));
        var s = f.Session;
        // Coordinates are column, then row from the top, so (1, 0) is the Y in "R Y P B". Both
        // items name that colour, yet one piece takes only 1 off the merged 15.
        f.Piece(1, 0)!.DestroyItem(true); // a yellow piece
        f.Engine.StepFrame();
        Assert.Equal(14, s.ingrCountTarget[0]);
        Assert.Equal("x14", CounterText(s.ingrObjects[0]));
        Assert.True(s.ingredientFly);

        // The copy that flies to the counter is a root object of the engine, not a child of the
        // board. The count has already dropped to 14 while it is still on its way.
        var copy = f.Engine.Roots.Single(r => r.name == "TargetCopy");
        Assert.Equal(0.5f, copy.transform.localScale.X);
        // At speed 0.6 the flight lasts 0.5 / 0.6 = 0.83 seconds and at 0.4 it lasts 1.25. The
        // accepted range is a little wider because time moves in whole frames and one frame was
        // stepped before this reading.
        float start = f.Engine.Clock.Time;
        Assert.True(f.Engine.RunUntil(() => copy.IsDestroyed, 120));
        Assert.InRange(f.Engine.Clock.Time - start, 0.8f, 1.3f); // 0.5 / speed, speed in [0.4, 0.6]
        Assert.False(s.ingredientFly);
        // Landing must not take the piece off a second time.
        Assert.Equal(14, s.ingrCountTarget[0]);
    }

    [Fact]
    public void Collect_counters_count_down_as_a_move_collects_pieces()
    {
        var f = BoardFixture.FromPicture(RedLineBoard, rules: Collect("1/4", "10/4"));
        Assert.Equal("x10", CounterText(f.Session.ingrObjects[0]));
        // The red piece at (1, 1) moves by (0, 1), one row down, and completes R R R. Three pieces
        // bring 10 down to 7, and the counts are read without further stepping, so Swap has to
        // have played the collection out.
        f.Swap(1, 1, 0, 1);
        Assert.Equal(7, f.Session.ingrCountTarget[0]);
        Assert.Equal("x7", CounterText(f.Session.ingrObjects[0]));
        Assert.Equal(4, f.Session.ingrCountTarget[1]);
    }

    [Fact]
    public void Block_layers_count_down_on_the_block_counter_and_fly_to_it()
    {
        var rules = new BoardFixture.Rules { Mode = Target.BLOCKS };
        // The letter k puts a block under the piece that follows it. The rules give no block
        // count; the expected 2 is the two marked squares, (1, 1) and (1, 2).
        var f = BoardFixture.FromPicture("R Y P B\nY kR B G\nR kY R B\nG P B G", rules: rules);
        var s = f.Session;
        Assert.True(s.blocksObject!.activeSelf);
        Assert.False(s.scoreTargetObject!.activeSelf);
        Assert.Equal("x2", CounterText(s.blocksObject));

        f.Swap(1, 1, 0, 1); // the red line runs over the block at (1, 2)
        Assert.Equal(1, s.TargetBlocks);
        Assert.Equal("x1", CounterText(s.blocksObject));

        // The block at (1, 1) was outside the red line and is still there. Destroying it lowers
        // TargetBlocks at once, before any frame runs, and Single below also requires that no
        // earlier copy is still flying.
        f.Square(1, 1).DestroyBlock();
        Assert.Equal(0, s.TargetBlocks);
        var copy = f.Engine.Roots.Single(r => r.name == "TargetCopy");
        Assert.Equal("block", copy.GetComponent<SpriteRenderer>()!.sprite);
        var landing = Vector2.Zero;
        // The position is sampled only while the copy is alive, so landing ends up holding the
        // last place it had before it was destroyed.
        Assert.True(f.Engine.RunUntil(() =>
        {
            if (copy.IsAlive) landing = copy.transform.position;
            return copy.IsDestroyed;
        }, 120));
        Assert.True(Vector2.Distance(LevelManager.WorldPositionOf(s.blocksObject), landing) < 0.01f);
        Assert.Equal("x0", CounterText(s.blocksObject));
    }

    /// <summary>
    /// Finds the mark by its child name, "Tick", so renaming that object in a counter breaks these
    /// checks.
    /// </summary>
    static bool Ticked(GameObject? counter) => counter!.transform.Find("Tick")!.gameObject.activeSelf;

    [Fact]
    public void A_collect_level_shows_the_first_stars_score_too_and_ticks_each_part_as_it_is_done()
    {
        // The numbers let one swap finish exactly one part: 3 reds complete the first counter, the
        // second still needs 4, and 30 points stay below the first star's 100.
        var f = BoardFixture.FromPicture(RedLineBoard, rules: Collect("1/4", "3/4") with { Stars = new[] { 100, 200, 300 } });
        var s = f.Session;
        Assert.True(s.firstStarObject!.activeSelf);
        Assert.Equal("100", CounterText(s.firstStarObject));
        Assert.False(Ticked(s.ingrObjects[0]) || Ticked(s.ingrObjects[1]) || Ticked(s.firstStarObject));

        f.Swap(1, 1, 0, 1);   // three red pieces: the first counter is done, 30 points
        Assert.Equal(0, s.ingrCountTarget[0]);
        Assert.True(Ticked(s.ingrObjects[0]));
        Assert.False(Ticked(s.ingrObjects[1]));
        Assert.False(Ticked(s.firstStarObject));   // 30 of 100 points

        // 30 + 70 is exactly 100, so reaching the threshold is enough. The tick is read without
        // stepping a frame.
        s.PopupScore(70, Vector2.Zero, 0);
        Assert.True(Ticked(s.firstStarObject));
    }

    [Fact]
    public void A_blocks_level_shows_the_first_stars_score_and_a_score_level_ticks_its_own_score()
    {
        var blocks = BoardFixture.FromPicture("R Y P B\nY kR B G\nR kY R B\nG P B G", rules: new BoardFixture.Rules { Mode = Target.BLOCKS }).Session;
        Assert.True(blocks.blocksObject!.activeSelf);
        Assert.True(blocks.firstStarObject!.activeSelf);

        // No Mode is given, which makes this a score level. Its target is the first star's 50, and
        // the 50 points added below meet it exactly.
        var score = BoardFixture.FromPicture(RedLineBoard, rules: new BoardFixture.Rules { Stars = new[] { 50, 200, 300 } }).Session;
        Assert.False(score.firstStarObject!.activeSelf);   // the score counter already names it
        Assert.False(Ticked(score.scoreTargetObject));
        score.PopupScore(50, Vector2.Zero, 0);
        Assert.True(Ticked(score.scoreTargetObject));
    }

    [Fact]
    public void A_score_level_shows_its_one_star_score_as_the_target()
    {
        var s = BoardFixture.FromPicture(RedLineBoard, rules: new BoardFixture.Rules { Stars = new[] { 12500, 20000, 30000 } }).Session;
        Assert.True(s.scoreTargetObject!.activeSelf);
        Assert.Equal("12,500", CounterText(s.scoreTargetObject));
    }

    [Fact]
    public void One_addition_can_award_several_stars_each_with_its_sound_and_stars_are_never_taken_back()
    {
        var f = BoardFixture.FromPicture(RedLineBoard, rules: new BoardFixture.Rules { Stars = new[] { 1000, 2000, 3000 } });
        var s = f.Session;
        // Instance is read after FromPicture so that it is the bar of the board just built.
        var bar = ProgressBarScript.Instance!;
        int Stars() => BoardFixture.Sounds.CountOf(SoundNames.StarProgressBar);

        s.PopupScore(2500, Vector2.Zero, 0);

        Assert.Equal(2, s.stars);
        Assert.Equal(2, Stars());
        Assert.Equal(new[] { true, true, false }, bar.starCounter!.stars.Select(star => star.isState1()));
        // The fill runs between minValue and maxValue, not from 0 to 1. 2500 of 3000 is 0.8333 of
        // that span: 0.15556 + 0.8333 * 0.4 = 0.48889 with the ends the next test asserts.
        Assert.Equal(bar.minValue + 2500f / 3000 * (bar.maxValue - bar.minValue), bar.fill.fillAmount, 5);

        // The score falls to 500, below the first threshold, but both stars stay. Adding 2600
        // makes 3100, which earns only the third star and its single sound, and the fill stops at
        // maxValue.
        s.PopupScore(-2000, Vector2.Zero, 0);
        Assert.Equal(2, s.stars);
        s.PopupScore(2600, Vector2.Zero, 0);
        Assert.Equal(3, s.stars);
        Assert.Equal(3, Stars());
        Assert.Equal(bar.maxValue, bar.fill.fillAmount, 5);
    }

    [Fact]
    public void The_bar_places_each_star_on_its_arc_at_the_fraction_of_its_threshold()
    {
        BoardFixture.FromPicture(RedLineBoard, rules: new BoardFixture.Rules { Stars = new[] { 1500, 2200, 3000 } });
        var bar = ProgressBarScript.Instance!;
        // The bar is turned by -90 degrees: its ends are at (-214 + 270) / 360 and (-70 + 270) / 360 of a turn.
        Assert.Equal(-90, bar.transform.localRotation);
        Assert.Equal(56f / 360, bar.minValue, 5);
        Assert.Equal(200f / 360, bar.maxValue, 5);
        // 1500 of 3000 is half of the 144 degrees between -214 and -70, so the star sits at -142
        // degrees. On a radius of 155 that is about (95.4, -122.1).
        float a = (-214 + 0.5f * 144) * MathF.PI / 180;
        var first = bar.starCounter!.stars[0].transform.localPosition;
        Assert.Equal(-MathF.Sin(a) * 155, first.X, 3);
        Assert.Equal(MathF.Cos(a) * 155, first.Y, 3);
        Assert.All(bar.starCounter.stars, star => Assert.False(star.isState1()));
        Assert.Equal(bar.minValue, bar.fill.fillAmount, 5);
        // Drawn where the stars say: the empty end is at the first angle, the full end at the last.
        var ends = new[] { bar.minValue, bar.maxValue }.Select(u => bar.transform.LocalToWorld.Apply(bar.fill.PointAt(u))).ToArray();
        // The bar is turned and the stars have a transform of their own, so both points are taken
        // to world space before they are compared.
        var stars = bar.starCounter.transform.LocalToWorld;
        foreach (var (u, angle) in new[] { (0, -214f), (1, -70f) })
        {
            float r = angle * MathF.PI / 180;
            var expected = stars.Apply(new Vector2(-MathF.Sin(r) * 155, MathF.Cos(r) * 155));
            Assert.True(Vector2.Distance(expected, ends[u]) < 0.01f, $"{angle}: {ends[u]} vs {expected}");
        }
    }

    [Theory]
    [InlineData(800, 2400, 2700)] // level 17
    [InlineData(2200, 5500, 6600)] // level 30
    [InlineData(1000, 1000, 1000)]
    [InlineData(2900, 2950, 3000)]
    [InlineData(100, 200, 3000)] // close at the empty end
    public void Stars_with_close_thresholds_keep_apart_on_the_arc(int star1, int star2, int star3)
    {
        // Placed by fraction alone, 2900 and 2950 of 3000 would be 2.4 degrees apart, about 6.5
        // units on this radius, and three equal thresholds would share one spot.
        BoardFixture.FromPicture(RedLineBoard, rules: new BoardFixture.Rules { Stars = new[] { star1, star2, star3 } });
        var stars = ProgressBarScript.Instance!.starCounter!.stars.Select(s => s.transform.localPosition).ToArray();
        // The smallest allowed distance comes from the width of the star's own sprite, so the
        // check follows the art; 0.95 lets neighbours overlap by a twentieth.
        var earned = ProgressBarScript.Instance.starCounter.stars[0].obj1!.GetComponent<SpriteRenderer>()!.size.X;
        for (int i = 0; i + 1 < stars.Length; i++)
            Assert.True(Vector2.Distance(stars[i], stars[i + 1]) >= earned * 0.95f, $"stars {i + 1} and {i + 2} are {Vector2.Distance(stars[i], stars[i + 1])} apart");
        // The last star keeps the full end; far thresholds are left where they are.
        float full = -70 * MathF.PI / 180;
        Assert.Equal(new Vector2(-MathF.Sin(full) * 155, MathF.Cos(full) * 155).X, stars[2].X, 2);
    }

    /// <summary>
    /// The gaps of 0.3 and 0.4 exceed the required 0.2, so the fractions must come back unchanged;
    /// the arrays are compared without tolerance.
    /// </summary>
    [Fact]
    public void Stars_far_apart_stay_at_their_thresholds() =>
        Assert.Equal(new[] { 0.3f, 0.6f, 1f }, ProgressBarScript.KeepApart(new[] { 0.3f, 0.6f, 1f }, 0.2f));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void The_score_label_groups_thousands(int score, string expected)
    {
        var f = BoardFixture.FromPicture(RedLineBoard);
        var label = f.Session.Level.transform.Find("Canvas/ScorePanel/Score")!.gameObject.GetComponent<TextRenderer>()!;
        // PopupScore adds to the running score, so it has to start at 0 for the label to equal the
        // points added.
        LevelManager.Score = 0;
        f.Session.PopupScore(score, Vector2.Zero, 0);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void A_floating_score_shows_the_points_in_the_piece_colour_and_goes_after_a_moment()
    {
        var f = BoardFixture.FromPicture(RedLineBoard);
        var s = f.Session;
        s.PopupScore(30, new Vector2(1, 2), 3);
        var popup = s.Level.transform.Find("CanvasScore")!.children.Single().gameObject;
        var text = popup.GetComponent<TextRenderer>()!;
        Assert.Equal("30", text.text);
        Assert.Equal(s.scoresColors[3], text.color);
        Assert.Equal(new Vector2(1, 2), popup.transform.position);
        f.Engine.Advance(0.35f);
        Assert.True(popup.IsDestroyed);
    }
}

public class LimitDisplayTests
{
    /// <summary>
    /// Minutes and seconds are each padded to two digits: 75 is 1 * 60 + 15, hence "01:15".
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(31, "00:31")]
    [InlineData(30, "00:30")]
    [InlineData(0, "00:00")]
    [InlineData(600, "10:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, LimitText.Clock(seconds));

    static MoveCounter Counter(BoardFixture f) =>
        f.Session.Level.transform.Find("Canvas/LimitPanel")!.gameObject.GetComponent<MoveCounter>()!;

    [Fact]
    public void The_time_warning_plays_once_at_thirty_seconds()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B", rules: new BoardFixture.Rules { LimitType = LIMIT.TIME, Limit = 90 });
        var s = f.Session;
        var counter = Counter(f);
        int Warnings() => BoardFixture.Sounds.CountOf(SoundNames.TimeOut);

        // Limits are set directly instead of waiting for time to pass. 31 is silent, 30 sounds the
        // warning, and the total must stay 1 at 29 and 12, so the warning does not repeat while
        // time is low.
        foreach (var (limit, text, warnings) in new[] { (75, "01:15", 0), (31, "00:31", 0), (30, "00:30", 1), (29, "00:29", 1), (12, "00:12", 1) })
        {
            s.Limit = limit;
            f.Engine.StepFrame();
            Assert.Equal(text, counter.textRemain.text);
            Assert.Equal(warnings, Warnings());
        }
    }

    [Theory]
    [InlineData(ChallengeLimitType.Time, 1)]
    [InlineData(ChallengeLimitType.Score, 0)] // its time counts up: no warning
    public void The_challenge_clock_warns_only_when_it_runs_down(ChallengeLimitType kind, int warnings)
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B", rules: new BoardFixture.Rules { Limit = 40 });
        try
        {
            ChallengeScene.challengeData = new ChallengeData { limitType = kind };
            var go = new GameObject("ChallengeLimit", f.Session.Level.transform);
            // The object stays inactive until textRemain is assigned, so the counter does not come
            // to life without its label.
            go.SetActive(false);
            var counter = go.AddComponent<ChallengeMoveCounter>();
            counter.textRemain = go.AddComponent<TextRenderer>();
            go.SetActive(true);
            foreach (var (limit, text) in new[] { (95, "01:35"), (30, "00:30"), (29, "00:29") })
            {
                f.Session.Limit = limit;
                f.Engine.StepFrame();
                Assert.Equal(text, counter.textRemain.text);
            }
            Assert.Equal(warnings, BoardFixture.Sounds.CountOf(SoundNames.TimeOut));
        }
        finally
        {
            // challengeData is static and outlives the test, so it is replaced even when an
            // assertion throws; otherwise later tests would see this challenge kind.
            ChallengeScene.challengeData = new ChallengeData();
        }
    }

    [Fact]
    public void A_moves_level_shows_the_bare_number_and_pulses_when_few_are_left()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B", rules: new BoardFixture.Rules { Limit = 7 });
        var counter = Counter(f);
        f.Engine.StepFrame();
        Assert.Equal("7", counter.textRemain.text);
        Assert.False(counter.pulse!.low);
        Assert.Equal("Moves", f.Session.Level.transform.Find("Canvas/LimitPanel/Captions")!.children.Single(c => c.gameObject.activeSelf).gameObject.GetComponent<TextRenderer>()!.text);
        // LowMoves itself already counts as few, and the pulse follows the new limit on the next
        // frame.
        f.Session.Limit = MoveCounter.LowMoves;
        f.Engine.StepFrame();
        Assert.True(counter.pulse.low);
    }
}

public class PraiseTests
{
    /// <summary>
    /// The rows fit combo - 3, capped at words - 1: a cascade of 6 reaches index 3, and 20 would
    /// give 17 but stays at 3, the last of four words.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0)]
    [InlineData(4, 4, 1)]
    [InlineData(6, 4, 3)]
    [InlineData(20, 4, 3)]
    public void Longer_cascades_earn_higher_praise_up_to_the_last_word(int combo, int words, int expected) =>
        Assert.Equal(expected, LevelManager.PraiseWordIndex(combo, words));

    [Fact]
    public void A_praise_word_plays_its_sound_and_hides_itself_after_its_show()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        var word = f.Session.gratzWords[0];
        // Activating the word is all it takes to start its show. By 0.6 seconds it is fully opaque
        // and at full size, with its sound played once.
        word.SetActive(true);
        f.Engine.Advance(0.6f);
        Assert.Equal(1, BoardFixture.Sounds.CountOf(SoundNames.Gratz[0]));
        Assert.True(word.activeSelf);
        Assert.Equal(1f, word.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1f, word.transform.localScale.X, 3);
        // Advancing by the whole ShowSeconds on top of the 0.6 already spent passes the end of the
        // show, when the word switches itself off.
        f.Engine.Advance(GratzWord.ShowSeconds);
        Assert.False(word.activeSelf);
    }
}
