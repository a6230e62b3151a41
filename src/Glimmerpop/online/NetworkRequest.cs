namespace Glimmerpop.Online;

/// <summary>A plain HTTP GET with the transport's delivery: the outcome on the main thread, on a later frame.</summary>
public static class NetworkRequest
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> for <paramref name="owner"/> (the object the caller
    /// drives the request from; kept for the log). On failure <c>onError</c> runs, then
    /// <c>DLG_OnError</c>; an error raised by <c>onSuccess</c> is the caller's to handle.
    /// </summary>
    public static Response sendGetRequest(object? owner, string url)
    {
        var response = new Response();
        ParseCloud.instance.get(url, response);
        return response;
    }
}
