using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>How one sign-in at a provider ended.</summary>
public enum SignInStatus { Succeeded, Cancelled, Failed }

/// <summary>The outcome of one sign-in: the tokens and what the ID token says about the player.</summary>
public sealed record SignInResult(SignInStatus status, string error = "")
{
    public string idToken { get; init; } = "";
    public string accessToken { get; init; } = "";
    public string subject { get; init; } = "";
    public string email { get; init; } = "";
    public string name { get; init; } = "";
}

/// <summary>
/// Signing in at one OpenID Connect provider the way a native app does: the authorization-code
/// flow with PKCE in the player's browser, the answer on a loopback redirect (RFC 8252). The
/// client library does the protocol; this class chooses its settings and reads its result.
/// The ID token is not checked here: the game only reads the player's name from it, and the
/// backend, which trusts it with an account, verifies it against the provider's keys.
/// </summary>
public sealed class ProviderSignIn
{
    readonly IdentityConfig.Provider _provider;
    readonly HttpClient _http;

    public ProviderSignIn(IdentityConfig.Provider provider, HttpClient http)
    {
        _provider = provider;
        _http = http;
    }

    public async Task<SignInResult> SignInAsync(IUrlOpener opener, TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var browser = LoopbackBrowser.Start(opener);
        var options = new OidcClientOptions
        {
            Authority = _provider.issuer,
            ClientId = _provider.clientId,
            Scope = _provider.scopes,
            RedirectUri = browser.RedirectUri,
            Browser = browser,
            BrowserTimeout = timeout,
            LoadProfile = false,
            HttpClientFactory = _ => _http,
        };
        // Plain http only for a provider on this machine (the development one).
        options.Policy.Discovery.RequireHttps = !isLoopback(_provider.issuer);
        var client = new OidcClient(options);
        LoginResult result;
        try
        {
            result = await client.LoginAsync(new LoginRequest { BrowserTimeout = (int)timeout.TotalSeconds }, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return new SignInResult(SignInStatus.Cancelled, "cancelled");
        }
        if (result.IsError) return fromError(browser.outcome, result.Error, result.ErrorDescription);
        if (string.IsNullOrEmpty(result.IdentityToken))
            return new SignInResult(SignInStatus.Failed, "the provider sent no ID token");
        var user = result.User;
        return new SignInResult(SignInStatus.Succeeded)
        {
            idToken = result.IdentityToken,
            accessToken = result.AccessToken ?? "",
            subject = claim(user, "sub"),
            email = claim(user, "email"),
            name = claim(user, "name"),
        };
    }

    /// <summary>The player closing the sign-in (at the provider, in the game or by letting it run out) is a cancellation; the rest are failures.</summary>
    static SignInResult fromError(BrowserResultType? browser, string error, string? description)
    {
        bool cancelled = browser is BrowserResultType.UserCancel or BrowserResultType.Timeout || error == "access_denied";
        Log.Info($"sign-in {(cancelled ? "cancelled" : "failed")}: {error} {description}");
        return new SignInResult(cancelled ? SignInStatus.Cancelled : SignInStatus.Failed, error);
    }

    static string claim(ClaimsPrincipal? user, string type) => user?.FindFirst(type)?.Value ?? "";

    static bool isLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
