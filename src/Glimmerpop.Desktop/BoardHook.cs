using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// A temporary way into the board scene until the shell opens it: GLIMMERPOP_BOARD="level[,moves]"
/// opens that level (0: the level chooser) and lets the game play that many moves by itself.
/// </summary>
static class BoardHook
{
    public static bool TryStart(Engine engine)
    {
        var value = Environment.GetEnvironmentVariable("GLIMMERPOP_BOARD");
        if (string.IsNullOrWhiteSpace(value)) return false;
        var parts = value.Split(',');
        int level = int.TryParse(parts[0], out var l) ? l : 0;
        int moves = parts.Length > 1 && int.TryParse(parts[1], out var m) ? m : 0;
        GameSceneBuilder.Build(engine, new GameSceneOptions { Level = level, AutoplayMoves = moves });
        return true;
    }
}
