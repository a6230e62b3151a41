using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// What one game keeps for signing in: the providers' configuration, the tokens of the
/// providers the player is signed in at (in memory only: they never reach the disk), the attempt
/// under way and which provider it uses. A slot of the game's engine.
/// </summary>
public sealed class IdentityServices
{
    readonly Engine _engine;
    IdentityConfig? _config;
    readonly Dictionary<string, SignInResult> _signedIn = new();
    CancellationTokenSource? _attempt;

    IdentityServices(Engine engine) => _engine = engine;

    public static IdentityServices Current => Of(Engine.Current);

    public static IdentityServices Of(Engine engine) => engine.Slot(static e => new IdentityServices(e));

    /// <summary>The sign-in settings, read from the configuration on first use unless given.</summary>
    public IdentityConfig config
    {
        get => _config ??= IdentityConfig.load();
        set => _config = value;
    }

    /// <summary>One client for the provider calls of this game (discovery, tokens, graph requests).</summary>
    public HttpClient http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>Which provider the login under way uses.</summary>
    public bool isLoginGoogle;

    /// <summary>Whether a sign-in in the browser is under way.</summary>
    public bool isSigningIn => _attempt is not null;

    /// <summary>The tokens of <paramref name="providerId"/> from this run's sign-in, or null.</summary>
    public SignInResult? tokensOf(string providerId) => _signedIn.GetValueOrDefault(providerId);

    /// <summary>Forgets the provider's tokens: the game is signed out there.</summary>
    public void forget(string providerId) => _signedIn.Remove(providerId);

    /// <summary>Keeps <paramref name="tokens"/> as the provider's sign-in of this run, as a finished sign-in does.</summary>
    internal void remember(string providerId, SignInResult tokens) => _signedIn[providerId] = tokens;

    /// <summary>
    /// Signs in at <paramref name="providerId"/> in the player's browser. Meanwhile the busy
    /// indicator asks the player to go on in the browser and offers to cancel. <paramref name="done"/>
    /// runs on the main thread, once, whatever happens; a second attempt while one is under way is
    /// refused as a failure.
    /// </summary>
    public void signIn(string providerId, Action<SignInResult> done)
    {
        if (_attempt is not null)
        {
            done(new SignInResult(SignInStatus.Failed, "a sign-in is already under way"));
            return;
        }
        var config = this.config;
        var provider = new ProviderSignIn(config.provider(providerId), http);
        var opener = _engine.Browser;
        var timeout = TimeSpan.FromSeconds(config.signInTimeoutSeconds);
        var attempt = new CancellationTokenSource();
        _attempt = attempt;
        CanvasGlobal.instance?.showIndicator(Localization.Get("msg_continue_in_browser"), cancelSignIn);
        Log.Info($"sign-in at {providerId} ({config.provider(providerId).issuer}) started");
        Task.Run(async () =>
        {
            SignInResult result;
            try
            {
                result = await provider.SignInAsync(opener, timeout, attempt.Token);
            }
            catch (Exception e)
            {
                // Discovery that cannot be reached, a provider that answers nonsense, a port that cannot be had.
                result = new SignInResult(SignInStatus.Failed, e.Message);
            }
            _engine.MainThread.Post(() => finish(providerId, attempt, result, done));
        });
    }

    void finish(string providerId, CancellationTokenSource attempt, SignInResult result, Action<SignInResult> done)
    {
        if (_attempt == attempt) _attempt = null;
        attempt.Dispose();
        CanvasGlobal.instance?.hideIndicator();
        if (result.status == SignInStatus.Succeeded) remember(providerId, result);
        else _signedIn.Remove(providerId);
        Log.Info($"sign-in at {providerId}: {result.status} {result.error}");
        done(result);
    }

    /// <summary>The indicator's cancel button: the attempt ends as a cancellation.</summary>
    public void cancelSignIn() => _attempt?.Cancel();
}
