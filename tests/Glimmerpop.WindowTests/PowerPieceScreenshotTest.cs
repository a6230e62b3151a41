using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Lets the real window play a seeded level by itself until it has made a special piece and set
/// one off, and reads the two pictures of those moments: both show a drawn board, and the blast
/// changed it. The pictures stay under screenshots/special-piece for looking at.
/// </summary>
public sealed class SpecialPieceScreenshotTest(ITestOutputHelper output)
{
    // With this seed the bot's second move on level 4 makes a special piece and its third sets it off
    // (the level's chance takes a seed of its own, drawn from the game's, as the level is prepared).
    const string Level = "4";
    const string Seed = "7";
    const string Moves = "3";

    // The special piece's picture is taken a count of frames after it is made. On the window's own
    // clock a loaded machine's frame can stand for several 60 Hz steps, so those frames could hold
    // the rest of the move, the bot's pause and the next move's blast: both pictures then showed the
    // blast. With a fixed step every frame is 1/60 s of the game, on any machine, so the picture
    // always comes 0.25 s after the making, well before the next move can start (the board's settling
    // and the bot's 0.3 s pause), and the seeded game plays the same frames as on an idle machine.

    [Fact]
    public void A_made_special_piece_and_its_blast_are_pictured()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var shots = TourRun.Photograph(output, "--screenshots", "special-piece", ["special", "blast"], dataDir, TimeSpan.FromSeconds(180),
                ["--level", Level, "--seed", Seed, "--autoplay", Moves, "--frames", "6000", "--fixed-step"]);
            var (special, blast) = (shots["special"], shots["blast"]);
            Assert.Equal((special.Width, special.Height), (blast.Width, blast.Height));

            var board = BoardArea.Of(special);
            foreach (var (name, picture) in new[] { ("special", special), ("blast", blast) })
            {
                int colours = board.DistinctColours(picture);
                Assert.True(colours >= 200, $"the board area of {name}.png has only {colours} colours");
            }
            double changed = board.ChangedShare(special, blast);
            Assert.True(changed >= 0.01, $"only {changed:P2} of the board area differs between the special piece and its blast");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
