using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Tells the player, in the overlay's notice banner, what became of their saved data: once when
/// the store was found damaged at start-up, and once per run when progress cannot be saved (the
/// store keeps trying at every save; a player told at every failure would learn to ignore it).
/// </summary>
public sealed class StoreNotices : Behaviour
{
    public NoticeBanner banner = null!;

    SettingsStore? _store;
    bool _damageTold, _saveFailureTold;

    protected override void Start()
    {
        _store = Settings.Store;
        if (_store.Damage is { } damage && !_damageTold)
        {
            _damageTold = true;
            banner.Show(() => DamageText(damage));
        }
        // A save may have failed before the overlay was there to say so.
        if (_store.LastSaveFailure is { } failure) OnSaveFailed(failure);
        _store.SaveFailed += OnSaveFailed;
    }

    protected override void OnDestroy()
    {
        if (_store is not null) _store.SaveFailed -= OnSaveFailed;
    }

    void OnSaveFailed(SettingsSaveFailure failure)
    {
        if (_saveFailureTold) return;
        _saveFailureTold = true;
        Log.Warning($"the player is told that progress cannot be saved ({failure.Problem}: {failure.Message})");
        banner.Show(() => SaveFailureText(failure));
    }

    public static string DamageText(SettingsDamage damage) =>
        Localization.Get(damage.ValuesKept ? "notice_store_partly_damaged" : "notice_store_damaged");

    public static string SaveFailureText(SettingsSaveFailure failure)
    {
        string reason = failure.Problem switch
        {
            SettingsSaveProblem.NoPermission => Localization.Get("save_reason_no_permission", ("FOLDER", failure.Path)),
            SettingsSaveProblem.ReadOnlyDisk => Localization.Get("save_reason_read_only", ("FOLDER", failure.Path)),
            SettingsSaveProblem.DiskFull => Localization.Get("save_reason_disk_full"),
            SettingsSaveProblem.InTheWay => Localization.Get("save_reason_in_the_way", ("PATH", failure.Path)),
            _ => Localization.Get("save_reason_other", ("MESSAGE", failure.Message)),
        };
        return Localization.Get("notice_cannot_save", ("REASON", reason));
    }
}
