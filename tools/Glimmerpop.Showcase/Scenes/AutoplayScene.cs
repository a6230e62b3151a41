using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Showcase;

/// <summary>
/// --autoplay N: a level's board opens at once and the game plays N moves by itself; with
/// --screenshots DIR the moments of the moves are pictured (<see cref="AutoplayScreenshots"/>) and
/// the run ends with the last one; without pictures it ends once the last move has settled. With
/// <paramref name="stay"/> (--stay), or with no moves at all (--level L --screenshots DIR), the
/// level is left to the player after the last picture instead: a script that wants the game at a
/// known moment, and kept there, waits for that picture.
/// </summary>
public sealed class AutoplayScene(int level, int moves, string? picturesFolder, bool stay = false) : ShowcaseScene
{
    AutoplayScreenshots? _shots;
    bool _lastSettled;

    public override void Open(Engine engine)
    {
        // The pictures watch the board's moments in this engine's game, so they start with it.
        _shots = picturesFolder is null ? null : new AutoplayScreenshots(picturesFolder);
        Log.Info($"opening level {level}, {moves} moves autoplayed");
        GameSceneBuilder.Build(engine, new GameSceneOptions
        {
            Level = level,
            AutoplayMoves = moves,
            AutoplaySettled = OnSettled,
        });
    }

    void OnSettled(int movesPlayed, bool last)
    {
        _lastSettled |= last;
        _shots?.OnSettled(movesPlayed, last);
    }

    public override IReadOnlyList<string> PicturesDue() => _shots?.TakeDue() ?? [];
    // With pictures the run waits for the last one to be saved, which comes a frame after the settle.
    public override bool Finished => !stay && moves > 0 && (_shots is null ? _lastSettled : _shots.Finished);
    public override void Dispose() => _shots?.Dispose();
}
