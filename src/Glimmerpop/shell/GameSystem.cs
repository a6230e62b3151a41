using Glimmerpop.Ads;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>Which store page the rating and update prompts open.</summary>
public enum AndroidStore { GooglePlay = 0, Amazon = 1 }

/// <summary>
/// The game's root object, made with the first scene and kept for the run. On its first
/// creation it reads the worn dress-up and the magic boxes and starts the ad mediation; a copy
/// placed in a later scene destroys itself and does nothing else.
/// </summary>
public sealed class GameSystem : Behaviour
{
    static GameSystem? current { get => GameContext.Current.System; set => GameContext.Current.System = value; }

    public static GameSystem? instance =>
        current is { gameObject.IsAlive: true } && current.gameObject.Engine == Engine.Current ? current : null;

    public AndroidStore androidStore = AndroidStore.GooglePlay;
    public AdManager? adManager;
    /// <summary>A developer switch: start from a clean slate (the whole settings store is erased).</summary>
    public bool clearData;

    public static GameSystem Create(bool clearData = false)
    {
        var root = GameObject.CreateHidden("GameSystem", null);
        var system = root.AddComponent<GameSystem>();
        system.adManager = root.AddComponent<AdManager>();
        system.clearData = clearData;
        root.SetActive(true);
        return system;
    }

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        current = this;
        SceneManager.DontDestroyOnLoad(gameObject);
        Languages.applyStored();
        DressUpHelper.initDressUp();
        MagicBoxHelper.initMagicBoxes();
        BoosterCatalogue.load(); // the shops and the booster buttons show its pictures
        AdManager.initInstance(adManager);
        if (clearData) ClearData();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>
    /// Erases the settings store and the pictures the game downloaded. The data folder itself may
    /// be one the player named (--data-dir), holding other files too, so only the game's own go.
    /// </summary>
    static void ClearData()
    {
        Log.Warning("clearing all saved data");
        Settings.Store.DeleteAll();
        Settings.Store.Save();
        if (DataFolder.Current is not { } folder) return;
        var avatars = Path.Combine(folder, "avatars");
        try
        {
            if (Directory.Exists(avatars)) Directory.Delete(avatars, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the downloaded pictures could not be removed: {e.Message}");
        }
    }
}
