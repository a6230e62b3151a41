using System.Net;
using System.Net.Sockets;

namespace Glimmerpop.Tests.Cosmetics;

/// <summary>
/// A web server on a loopback port that answers each path as its test says: the bad answers a
/// provider's picture address might give (damaged, huge, of another type, slow, redirected
/// elsewhere). What was asked is kept in <see cref="Asked"/>.
/// </summary>
public sealed class PictureHost : IDisposable
{
    public delegate Task Answer(HttpListenerResponse response, CancellationToken stop);

    readonly HttpListener _listener = new();
    readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();
    readonly List<string> _asked = new();

    public string Url { get; }

    public PictureHost()
    {
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Url + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public IReadOnlyList<string> Asked
    {
        get { lock (_asked) return _asked.ToList(); }
    }

    public void On(string path, Answer answer) => _answers[path] = answer;

    /// <summary>An answer of <paramref name="type"/> with <paramref name="body"/>; without <paramref name="withLength"/> it is sent in chunks, its length untold.</summary>
    public static Answer Bytes(string type, byte[] body, bool withLength = true) => async (response, stop) =>
    {
        response.ContentType = type;
        if (withLength) response.ContentLength64 = body.Length;
        else response.SendChunked = true;
        await response.OutputStream.WriteAsync(body, stop);
    };

    public static Answer Redirect(string location) => (response, _) =>
    {
        response.StatusCode = 302;
        response.RedirectLocation = location;
        return Task.CompletedTask;
    };

    public static Answer Status(int status) => (response, _) =>
    {
        response.StatusCode = status;
        return Task.CompletedTask;
    };

    /// <summary>No answer until the host stops.</summary>
    public static Answer Never() => (_, stop) => Task.Delay(Timeout.Infinite, stop);

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                string path = context.Request.Url!.AbsolutePath;
                lock (_asked) _asked.Add(path);
                try
                {
                    if (_answers.TryGetValue(path, out var answer)) await answer(context.Response, _stop.Token);
                    else context.Response.StatusCode = 404;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
                {
                    try { context.Response.Abort(); } catch (ObjectDisposedException) { }
                }
            });
        }
    }

    static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
