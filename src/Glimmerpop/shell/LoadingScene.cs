using System.Collections;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The controller of the first scene: it silences the diagnostic log, measures the screen, then
/// builds the player's identity, starts the social network, replays the offline journal and
/// opens "Home" in the background. The title look stays on screen meanwhile.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    public const float FIRST_WAIT = 0.1f;
    public const float SECOND_WAIT = 0.1f;
    public const float BEFORE_HOME_REALTIME = 0.5f;

    /// <summary>The load of "Home", once it has been asked for.</summary>
    public AsyncOperation? homeLoad { get; private set; }

    protected override void Awake()
    {
        Log.InfoEnabled = false;
        Device.initialize();
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(FIRST_WAIT);
        GlimmerpopUser.initMainUser();
        SocialStartup.start(this);
        yield return new WaitForSeconds(SECOND_WAIT);
        ParseClient.runATTLAtStartup();
        yield return new WaitForSecondsRealtime(BEFORE_HOME_REALTIME);
        homeLoad = SceneManager.LoadSceneAsync(ShellScenes.HOME);
    }
}

/// <summary>
/// The identity and social part of start-up alone, for scenes entered without the loading scene
/// (a test level, a scene opened directly). It neither replays the journal nor loads a scene.
/// </summary>
public sealed class LoadingSceneFake : Behaviour
{
    protected override void Awake()
    {
        Device.initialize();
        GlimmerpopUser.initMainUser();
    }

    protected override void Start() => SocialStartup.start(this);
}

/// <summary>Starting the social network's SDK, and the friends' refresh once it is ready.</summary>
static class SocialStartup
{
    public const float FRIEND_REFRESH_DELAY = 0.1f;

    /// <summary>The refresh waits on <paramref name="owner"/>, so it is dropped if that scene goes first.</summary>
    public static void start(Behaviour owner) => FacebookHelper.init(() =>
    {
        if (!FacebookHelper.isConnected() || !FriendProgress.isCacheExpired() || !owner.isActiveAndEnabled) return;
        owner.Invoke(() => FriendProgress.syncFriendData(null), FRIEND_REFRESH_DELAY);
    });
}
