using System.Collections;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --tick KIND and --arm KIND: scripted looks at the boosters for screenshots. Both give the player
/// three of every booster first, so they only run in a new, empty data folder (the player's own
/// inventory is never touched). --tick (with --show-popup start) ticks one pre-level booster in
/// the start popup; --arm opens level 1 and presses one in-level booster's button once the board
/// is at rest, which arms it and locks the others.
/// </summary>
public sealed class BoosterShowcase(BoostType armKind) : ShowcaseScene
{
    public const int GrantedCount = 3;

    public static readonly IReadOnlyDictionary<string, BoostType> TickKinds = new Dictionary<string, BoostType>
    {
        ["colorbomb"] = BoostType.ColorBomb,
        ["stripes"] = BoostType.Stripes,
        ["packages"] = BoostType.Packages,
    };

    /// <summary>The kinds that stay armed: extra moves and time act at once and never show armed.</summary>
    public static readonly IReadOnlyDictionary<string, BoostType> ArmKinds = new Dictionary<string, BoostType>
    {
        ["swap"] = BoostType.Swap,
        ["bomb"] = BoostType.Bomb,
        ["color"] = BoostType.RandomColor,
    };

    /// <summary>Whether <paramref name="folder"/> may receive granted boosters: it must not exist yet or be empty.</summary>
    public static bool IsFreshFolder(string? folder, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(folder))
        {
            error = "--tick and --arm give boosters away, so they need --data-dir with a new, empty folder";
            return false;
        }
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            error = $"--tick and --arm give boosters away, so they only run in a new, empty data folder; '{folder}' holds files";
            return false;
        }
        return true;
    }

    /// <summary>Three of every kind, written to this run's store before any button reads its count.</summary>
    public static void GrantAll()
    {
        foreach (var kind in Enum.GetValues<BoostType>().Where(k => k != BoostType.None))
            BoosterHelper.setBoosterToLocal(kind.ToString(), GrantedCount);
        Settings.Save();
        Log.Info($"showcase: {GrantedCount} of every booster granted in this data folder");
    }

    /// <summary>--arm: level 1, and the booster pressed once the board is at rest.</summary>
    public override void Open(Engine engine)
    {
        GrantAll();
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = 1, HintSearch = false });
        session.gameObject.AddComponent<Armer>().armKind = armKind;
    }

    /// <summary>--tick, once the start popup is up: ticks the kind's box as a click would.</summary>
    public static IEnumerator TickWhenShown(BoostType kind)
    {
        PopupStartGame? popup = null;
        for (int frame = 0; frame < 600 && popup is null; frame++)
        {
            yield return null;
            popup = CanvasGlobal.instance?.GetComponentsInChildren<PopupStartGame>().FirstOrDefault();
        }
        var toggle = popup?.preLevelBoosters.icons.FirstOrDefault(i => i.type == kind)?.checkbox?.GetComponent<Toggle>();
        if (toggle is null)
        {
            Log.Error($"showcase: no tick box for {kind} in the start popup");
            yield break;
        }
        toggle.isOn = true;
        Log.Info($"showcase: {kind} ticked in the start popup");
    }

    /// <summary>Lives on the level's session, so that its routine runs with the level's frames.</summary>
    sealed class Armer : Behaviour
    {
        public BoostType armKind = BoostType.None;

        protected override void Start() => StartCoroutine(Arm());

        IEnumerator Arm()
        {
            var s = LevelManager.Instance!;
            while (s.gameStatus != GameState.Playing || s.dragBlocked) yield return null;
            yield return new WaitForSeconds(0.3f);
            var button = s.InGameBoosts.FirstOrDefault(b => b.type == armKind);
            if (button is null)
            {
                Log.Error($"showcase: the booster bar has no {armKind} button");
                yield break;
            }
            button.onClickItem();
            Log.Info(s.ActivatedBoost == button ? $"showcase: {armKind} armed" : $"showcase: {armKind} could not be armed");
        }
    }
}
