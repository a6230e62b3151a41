using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Showcase;

/// <summary>
/// --autoplay N: a level's board opens at once and the game plays N moves by itself; with
/// --screenshots DIR the moments of the moves are pictured (<see cref="AutoplayScreenshots"/>) and
/// the run ends with the last one. With <paramref name="stay"/> (--stay), or with no moves at all
/// (--level L --screenshots DIR), the level is left to the player after the last picture instead:
/// a script that wants the game at a known moment, and kept there, waits for that picture.
/// </summary>
public sealed class AutoplayScene(int level, int moves, string? picturesFolder, bool stay = false) : ShowcaseScene
{
    AutoplayScreenshots? _shots;

    public override void Open(Engine engine)
    {
        // The pictures watch the board's moments in this engine's game, so they start with it.
        _shots = picturesFolder is null ? null : new AutoplayScreenshots(picturesFolder);
        Log.Info($"opening level {level}, {moves} moves autoplayed");
        GameSceneBuilder.Build(engine, new GameSceneOptions
        {
            Level = level,
            AutoplayMoves = moves,
            AutoplaySettled = _shots is null ? null : _shots.OnSettled,
        });
    }

    public override IReadOnlyList<string> PicturesDue() => _shots?.TakeDue() ?? [];
    public override bool Finished => !stay && moves > 0 && _shots is { Finished: true };
    public override void Dispose() => _shots?.Dispose();
}
