using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

/// <summary>Two games in one process: each on its own engine, so neither sees the other's session, score or chance.</summary>
public class TwoGamesTests
{
    /// <summary>Plays a game one frame at a time: a move when the board has rested a few frames, the first legal swap each time.</summary>
    sealed class Script(HeadlessLevel game, int moves)
    {
        int _played, _quiet;
        bool _moving;

        public HeadlessLevel Game => game;
        public bool Done => _played == moves;

        public void Frame()
        {
            if (!_moving)
            {
                var swaps = game.LegalSwaps();
                // A board without moves is reshuffled a moment later: wait for it.
                if (swaps.Count > 0) _moving = game.Start(swaps[0]);
            }
            game.Step();
            _quiet = game.IsAtRest ? _quiet + 1 : 0;
            if (_moving && _quiet >= 5)
            {
                _moving = false;
                _played++;
            }
        }

        /// <summary>The score, the moves left and the board, read from this game's own context.</summary>
        public string Outcome()
        {
            game.Engine.MakeCurrent();
            return $"score {GameContext.Of(game.Engine).Score}, limit {game.Session.Limit}\n{BoardPicture.Of(game.Session)}";
        }
    }

    static Script Open(int seed, int moves)
    {
        BoardFixture.FreshGame(seed); // a game of its own beside any other: opening it closes nothing else
        var game = HeadlessLevel.Open(2, seed, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return new Script(game, moves);
    }

    [Fact]
    public void Two_games_stepped_in_turn_frame_by_frame_end_on_the_boards_and_scores_each_reaches_alone()
    {
        const int Moves = 4;
        string Alone(int seed)
        {
            var script = Open(seed, Moves);
            while (!script.Done) script.Frame();
            return script.Outcome();
        }
        string expectedA = Alone(3), expectedB = Alone(4);
        Assert.NotEqual(expectedA, expectedB);

        var a = Open(3, Moves);
        var b = Open(4, Moves);
        while (!a.Done || !b.Done)
        {
            if (!a.Done) a.Frame();
            if (!b.Done) b.Frame();
        }

        Assert.Equal(expectedA, a.Outcome());
        Assert.Equal(expectedB, b.Outcome());
        Assert.NotSame(a.Game.Session, b.Game.Session);
        Assert.All(a.Game.Engine.Roots, root => Assert.False(root.IsDestroyed, $"{root.name} of the first game was taken down"));
    }

    [Fact]
    public void Games_on_threads_of_their_own_keep_to_their_own_session_store_and_random_source()
    {
        var outcomes = new string[4];
        var faults = new Exception?[4];
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            try
            {
                var script = Open(seed: 10 + i % 2, moves: 3);
                Settings.SetInt("thread", i);
                while (!script.Done) script.Frame();
                outcomes[i] = Settings.GetInt("thread") == i ? script.Outcome() : "another thread's store";
            }
            catch (Exception e)
            {
                faults[i] = e; // an exception escaping a thread would end the whole test run
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(faults, fault => Assert.Null(fault));
        // Same seed, same game, whichever thread played it and whatever ran beside it.
        Assert.Equal(outcomes[0], outcomes[2]);
        Assert.Equal(outcomes[1], outcomes[3]);
        Assert.NotEqual(outcomes[0], outcomes[1]);
    }
}
