/*
 * Plays one swap on a five by five board and puts the pictures before and after, the limit, score
 * and sounds into the message of its failing assertion.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;

namespace Glimmerpop.Tests.Board;

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        var f = BoardFixture.FromPicture(@"
            R Y P B G
            Y R B G O
            R Y R B G
            Y P B G O
            P B G O R");
        Assert.Equal(GameState.Playing, f.Session.gameStatus);
        var before = f.Picture();
        f.Swap(1, 1, 0, 1);
        Assert.Fail(before + "\n" + f.Picture() + f.Session.Limit + " " + LevelManager.Score + string.Join(",", SoundBase.Instance.Played));
    }
}
