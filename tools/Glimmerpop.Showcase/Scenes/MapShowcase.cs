using System.Collections;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --map-world K: the level map on the first page of world K, as a player who has just reached that
/// world sees it: the levels before it won with one to three stars, the world's first level new.
/// With --title-card the player has only just won the level before it: the map opens on the previous
/// world's last page and the new world's title card comes up, as after that first win. The run ends
/// once the map has settled (or the card has sprung in), so --screenshot catches that moment. It
/// changes the progress in the data folder used.
/// </summary>
public sealed class MapShowcase(int world, bool titleCard) : ShowcaseScene
{
    /// <summary>Time for the map's entrance (and the pages' drifting clouds) to settle before the picture.</summary>
    const float Settle = 1.2f;
    /// <summary>A map that is not shown within this long has gone wrong.</summary>
    const float GiveUpSeconds = 60;

    bool _finished;
    string? _failure;

    public override bool Finished => _finished;
    public override string? Failure => _failure;

    public override void Open(Engine engine)
    {
        int first = MapWorld.All[world - 1].firstLevel;
        int frontier = titleCard ? first - 1 : first;
        for (int level = 1; level < frontier; level++)
            GameProgress.setCloudRecordToLocal(level, 2000 + level * 10, 1 + level * 7 % 3);
        GameProgress.setHighestCloudNormalToLocal(frontier);
        GameProgress.setLastCloud(frontier);
        GameSceneBuilder.Build(engine, new GameSceneOptions { Level = 0, HintSearch = false });
        engine.Routines.Start(Run(first));
    }

    IEnumerator Run(int first)
    {
        float waited = 0;
        while (LevelScrollView.instance is not { isActiveAndEnabled: true })
        {
            waited += Time.unscaledDeltaTime;
            if (waited > GiveUpSeconds)
            {
                _failure = "the level map was not shown";
                _finished = true;
                yield break;
            }
            yield return null;
        }
        var map = LevelScrollView.instance;
        yield return new WaitForSecondsRealtime(Settle);
        if (titleCard)
        {
            // As the session does after the first win of the world's last level.
            map.openNewCloud(first);
            while (map.titleCard.shown is not null && map.titleCard.age < WorldTitleCard.POP_SECONDS + 0.1f) yield return null;
            if (map.titleCard.shown is null) _failure = "the world's title card did not show";
        }
        _finished = true;
    }
}
