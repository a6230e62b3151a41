namespace Glimmerpop.Challenge;

/// <summary>
/// How a challenge request reaches the server: a cloud function with its form fields. Queued
/// requests go out one after another in the order asked; the answer's body text (or the reason
/// of a failure) comes back on the main thread, never during the call itself.
/// </summary>
public interface IChallengeTransport
{
    void send(string function, (string name, string value)[] form, bool queued, Action<string> onSuccess, Action<string> onError);
}

/// <summary>No backend is configured: every request fails, on the next frame, as without a network.</summary>
public sealed class OfflineChallengeTransport : IChallengeTransport
{
    public void send(string function, (string name, string value)[] form, bool queued, Action<string> onSuccess, Action<string> onError) =>
        Glimmerpop.Platform.Engine.Current.MainThread.Post(() => onError("no backend"));
}
