using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Glimmerpop.Cosmetics;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The social network: sign-in through its OpenID Connect provider in the browser, then its
/// graph calls (the profile, the friends who play, invitations) with the access token of that
/// sign-in. The token lives only as long as the run: after a restart the friends come from the
/// cache until the player signs in again.
/// </summary>
public static class FacebookHelper
{
    public const string INVITE_MESSAGE = "Come play with me: Glimmerpop!";
    public const string INVITE_FILTER = "app_non_users";
    public const string STICKER_GROUP_INVITE = "6";
    const string ProfileRequest = "me?fields=name,email,id";
    const string FriendsRequest = "me/friends?fields=id,name&limit=50";
    const string InviteRequest = "me/apprequests";

    public static bool isInitialized => GameContext.Current.SocialReady;

    /// <summary>Nothing to load on a desktop: ready at once.</summary>
    public static void init(Action? callback)
    {
        GameContext.Current.SocialReady = true;
        Log.Info("social network: app activated");
        callback?.Invoke();
    }

    /// <summary>Whether the player has connected the social network on this device.</summary>
    public static bool isConnected() => GlimmerpopUser.isFacebookConnected();

    /// <summary>Whether this run holds a social-network sign-in whose graph calls can be made.</summary>
    public static bool hasSession() => IdentityServices.Current.tokensOf(GlimmerpopUser.FACEBOOK_PROVIDER) is not null;

    /// <summary>Signs in at the social network; true when it ended signed in, false when it was cancelled or failed.</summary>
    public static void login(Action<bool> callback)
    {
        try
        {
            IdentityServices.Current.signIn(GlimmerpopUser.FACEBOOK_PROVIDER, result => callback(result.status == SignInStatus.Succeeded));
        }
        catch (Exception e)
        {
            Log.Error($"social network: the sign-in could not start: {e.Message}");
            callback(false);
        }
    }

    /// <summary>The player's profile; <paramref name="onError"/> when it cannot be had.</summary>
    public static void fetchFBProfile(Action<FacebookUser> callback, Action onError) =>
        graph(HttpMethod.Get, ProfileRequest, null, answer =>
        {
            if (answer is not { ValueKind: JsonValueKind.Object } profile)
            {
                onError();
                return;
            }
            callback(new FacebookUser
            {
                id = text(profile, "id"),
                name = text(profile, "name"),
                email = text(profile, "email"),
            });
        });

    public static void logOut()
    {
        IdentityServices.Current.forget(GlimmerpopUser.FACEBOOK_PROVIDER);
        Log.Info("social network: signed out");
    }

    /// <summary>The friends who play; null when they cannot be had (not signed in there, no network, refused).</summary>
    public static void getFBFriends(Action<List<FacebookFriend>?> callback) =>
        graph(HttpMethod.Get, FriendsRequest, null, answer =>
        {
            List<FacebookFriend>? friends = null;
            if (answer is { } json)
            {
                try
                {
                    friends = json.Deserialize<FacebookFriendResponse>(Json)?.data?.Where(f => f is not null && f.id.Length > 0).ToList();
                }
                catch (JsonException e)
                {
                    Log.Error($"social network: the friends answer cannot be read: {e.Message}");
                }
            }
            callback(friends);
        });

    /// <summary>Invites the friends who do not play yet; each one invited counts towards the inviting sticker.</summary>
    public static void inviteFriends(Action<int>? done = null) =>
        graph(HttpMethod.Post, InviteRequest, new Dictionary<string, string> { ["message"] = INVITE_MESSAGE, ["filters"] = INVITE_FILTER }, answer =>
        {
            int invited = 0;
            if (answer is { ValueKind: JsonValueKind.Object } json && json.TryGetProperty("to", out var to) && to.ValueKind == JsonValueKind.Array)
                invited = to.EnumerateArray().Count(id => id.ValueKind == JsonValueKind.String && id.GetString()!.Length > 0);
            if (invited > 0) StickerHelper.addStickerProgressToATTL(STICKER_GROUP_INVITE, invited);
            done?.Invoke(invited);
        });

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    static string text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// One graph request with the sign-in's access token, answered on a later frame on the main
    /// thread with the answer's JSON, or null when there is no sign-in, no network or the answer is a refusal.
    /// </summary>
    static void graph(HttpMethod method, string path, Dictionary<string, string>? form, Action<JsonElement?> answered)
    {
        var services = IdentityServices.Current;
        var engine = Engine.Current;
        var session = services.tokensOf(GlimmerpopUser.FACEBOOK_PROVIDER);
        string baseUrl = services.config.provider(GlimmerpopUser.FACEBOOK_PROVIDER).graphUrl;
        if (session is null || session.accessToken.Length == 0 || baseUrl.Length == 0)
        {
            Log.Info($"social network: {path} not asked (not signed in there)");
            engine.MainThread.Post(() => answered(null)); // on a later frame, as an answer from afar
            return;
        }
        var request = new HttpRequestMessage(method, new Uri(new Uri(baseUrl.TrimEnd('/') + "/"), path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.accessToken);
        if (form is not null) request.Content = new FormUrlEncodedContent(form);
        Task.Run(async () =>
        {
            JsonElement? result = null;
            try
            {
                using var response = await services.http.SendAsync(request);
                if (response.IsSuccessStatusCode)
                    result = await response.Content.ReadFromJsonAsync<JsonElement>();
                else
                    Log.Info($"social network: {path} answered {(int)response.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException)
            {
                Log.Info($"social network: {path} failed: {e.Message}");
            }
            finally
            {
                request.Dispose();
            }
            engine.MainThread.Post(() => answered(result));
        });
    }
}
