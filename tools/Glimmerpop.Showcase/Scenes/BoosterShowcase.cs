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
/// is at rest, which arms it and locks the others. Either run ends by itself once its look has
/// settled, however many frames that took.
/// </summary>
public sealed class BoosterShowcase(BoostType armKind) : ShowcaseScene
{
    public const int GrantedCount = 3;

    /// <summary>From the tick or the arming to the picture: longer than the popup's opening and the backdrop's fade.</summary>
    public const float SettleSeconds = 0.6f;

    /// <summary>What the routine ended with: nothing yet, or done (with a failure, when it could not do its part).</summary>
    public sealed class Outcome
    {
        public bool Done { get; private set; }
        public string? Failure { get; private set; }

        public void Finish(string? failure = null)
        {
            Failure = failure;
            Done = true;
            if (failure is not null) Log.Error($"showcase: {failure}");
        }
    }

    readonly Outcome _armed = new();

    public override bool Finished => _armed.Done;
    public override string? Failure => _armed.Failure;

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
        var armer = session.gameObject.AddComponent<Armer>();
        armer.armKind = armKind;
        armer.outcome = _armed;
    }

    /// <summary>--tick, once the start popup is up: ticks the kind's box as a click would, and lets the popup settle.</summary>
    public static IEnumerator TickWhenShown(BoostType kind, Outcome outcome)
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
            outcome.Finish($"no tick box for {kind} in the start popup");
            yield break;
        }
        toggle.isOn = true;
        Log.Info($"showcase: {kind} ticked in the start popup");
        yield return new WaitForSecondsRealtime(SettleSeconds);
        outcome.Finish();
    }

    /// <summary>Lives on the level's session, so that its routine runs with the level's frames.</summary>
    sealed class Armer : Behaviour
    {
        public BoostType armKind = BoostType.None;
        public Outcome outcome = new();

        protected override void Start() => StartCoroutine(Arm());

        IEnumerator Arm()
        {
            var s = LevelManager.Instance!;
            while (s.gameStatus != GameState.Playing || s.dragBlocked) yield return null;
            yield return new WaitForSeconds(0.3f);
            var button = s.InGameBoosts.FirstOrDefault(b => b.type == armKind);
            if (button is null)
            {
                outcome.Finish($"the booster bar has no {armKind} button");
                yield break;
            }
            button.onClickItem();
            if (s.ActivatedBoost != button)
            {
                outcome.Finish($"{armKind} could not be armed");
                yield break;
            }
            Log.Info($"showcase: {armKind} armed");
            yield return new WaitForSecondsRealtime(SettleSeconds);
            outcome.Finish();
        }
    }
}
