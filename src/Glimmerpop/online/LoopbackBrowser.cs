using System.Net;
using System.Net.Sockets;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The browser half of a native app's sign-in: a listener on a free loopback port, the provider's
/// page opened in the player's own browser, and the provider's answer caught when the browser is
/// sent back to the loopback address. Made anew for every attempt, so each one has its own port
/// and nothing listens between attempts.
/// </summary>
public sealed class LoopbackBrowser : IBrowser, IDisposable
{
    public const string CallbackPath = "/callback";

    const string AnswerPage = """
        <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Glimmerpop</title>
        <style>body{font-family:sans-serif;background:#3b1f63;color:#fff;text-align:center;padding-top:20vh}</style>
        </head><body><h1>You can return to Glimmerpop.</h1><p>This tab may be closed.</p></body></html>
        """;

    readonly HttpListener _listener = new();
    readonly IUrlOpener _opener;

    /// <summary>How the last wait in the browser ended.</summary>
    public BrowserResultType? outcome { get; private set; }

    /// <summary>Where the provider sends the browser back to: http://127.0.0.1:PORT/callback.</summary>
    public string RedirectUri { get; }

    LoopbackBrowser(IUrlOpener opener, int port)
    {
        _opener = opener;
        RedirectUri = $"http://127.0.0.1:{port}{CallbackPath}";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
    }

    /// <summary>Starts listening on a free port of 127.0.0.1.</summary>
    public static LoopbackBrowser Start(IUrlOpener opener)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            try
            {
                return new LoopbackBrowser(opener, port);
            }
            catch (HttpListenerException) when (attempt < 4)
            {
                // Another program took the port between asking and listening: ask again.
            }
        }
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        var result = await Wait(options, cancellationToken);
        outcome = result.ResultType;
        return result;
    }

    async Task<BrowserResult> Wait(BrowserOptions options, CancellationToken cancellationToken)
    {
        if (!UrlOpener.IsWebAddress(options.StartUrl) || !TryOpen(options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser could not be opened" };

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.Timeout);
        try
        {
            string answer = await WaitForCallback(timeout.Token);
            return new BrowserResult { ResultType = BrowserResultType.Success, Response = answer };
        }
        catch (OperationCanceledException)
        {
            return cancellationToken.IsCancellationRequested
                ? new BrowserResult { ResultType = BrowserResultType.UserCancel, Error = "the player cancelled the sign-in" }
                : new BrowserResult { ResultType = BrowserResultType.Timeout, Error = "the sign-in was not finished in time" };
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = e.Message };
        }
    }

    bool TryOpen(string url)
    {
        try
        {
            return _opener.Open(url);
        }
        catch (Exception e)
        {
            Log.Error($"the browser could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>The query of the first request for the callback path; other requests (a favicon) get 404.</summary>
    async Task<string> WaitForCallback(CancellationToken cancellationToken)
    {
        while (true)
        {
            var context = await _listener.GetContextAsync().WaitAsync(cancellationToken);
            var request = context.Request;
            bool isCallback = request.HttpMethod == "GET" && request.Url?.AbsolutePath == CallbackPath;
            await Answer(context.Response, isCallback);
            if (isCallback) return RedirectUri + request.Url!.Query;
        }
    }

    static async Task Answer(HttpListenerResponse response, bool isCallback)
    {
        try
        {
            response.StatusCode = isCallback ? 200 : 404;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers["Cache-Control"] = "no-store";
            var body = Encoding.UTF8.GetBytes(isCallback ? AnswerPage : "");
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body);
        }
        catch (HttpListenerException)
        {
            // The browser went away before reading the page: the answer itself was already read.
        }
        finally
        {
            response.Close();
        }
    }

    public void Dispose()
    {
        try
        {
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
