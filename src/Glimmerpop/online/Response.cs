using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>Called with the answer's body text when an exchange succeeded.</summary>
public delegate void OnSuccess(string responseSuccess);

/// <summary>Called with the failure's reason and the answer's body text (possibly empty) when an exchange failed.</summary>
public delegate void OnError(string reason, string responseError);

/// <summary>
/// The callbacks of one request, attached by the caller right after it started the request: the
/// outcome is always delivered on a later frame, so callbacks chained onto the call are never missed.
/// </summary>
public sealed class Response
{
    public OnSuccess? onSuccess;
    public OnError? onError;
    /// <summary>Used by <see cref="NetworkRequest.sendGetRequest"/> only, after <see cref="onError"/>.</summary>
    public Action? DLG_OnError;

    /// <summary>The HTTP status of the answer, 0 when none came (no connection, a time-out, a cut answer).</summary>
    public int statusCode { get; private set; }

    /// <summary>
    /// Reads a good answer's body on the thread that received it, before the answer is handed to
    /// the main thread, so that the frame it lands in does not spend its time reading JSON. Set
    /// before the request starts; it must touch nothing of the game's.
    /// </summary>
    internal Func<string, object?>? reader;

    /// <summary>What <see cref="reader"/> made of the body; null without a reader or when it could not.</summary>
    internal object? readAnswer { get; private set; }

    /// <summary>Runs <see cref="reader"/>, on the receiving thread.</summary>
    internal void read(in HttpOutcome outcome)
    {
        if (outcome.failed || reader is null) return;
        try
        {
            readAnswer = reader(outcome.body);
        }
        catch (Exception e)
        {
            Log.Warning($"network: an answer could not be read: {e.Message}");
        }
    }

    public Response OnSuccess(OnSuccess callback)
    {
        onSuccess = callback;
        return this;
    }

    public Response OnError(OnError callback)
    {
        onError = callback;
        return this;
    }

    public Response OnError(Action callback)
    {
        DLG_OnError = callback;
        return this;
    }

    /// <summary>
    /// Runs the one callback the outcome calls for. Whatever a callback throws stays here: a
    /// faulty answer handler must not take the game down.
    /// </summary>
    internal void deliver(in HttpOutcome outcome, bool catchSuccessErrors = true, bool plainErrorCallback = false)
    {
        statusCode = outcome.status;
        if (outcome.failed)
        {
            try
            {
                onError?.Invoke(outcome.reason, outcome.body);
                if (plainErrorCallback) DLG_OnError?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"network: an error callback failed: {e}");
            }
            return;
        }
        if (!catchSuccessErrors)
        {
            onSuccess?.Invoke(outcome.body);
            return;
        }
        try
        {
            onSuccess?.Invoke(outcome.body);
        }
        catch (Exception e)
        {
            Log.Error($"network: a success callback failed: {e}");
        }
    }
}

/// <summary>How one HTTP exchange ended: a failure (no answer, or a status of 400 and above) or the body of a good answer.</summary>
internal readonly record struct HttpOutcome(bool failed, int status, string reason, string body);
