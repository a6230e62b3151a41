using System.Collections.Concurrent;
using System.Text;
using Glimmerpop.Loopback;
using Microsoft.AspNetCore.Http;

namespace Glimmerpop.Tests.Online;

/// <summary>What the proxy does with one request.</summary>
public enum Fault
{
    /// <summary>Forwards it and hands the answer back.</summary>
    Pass,
    /// <summary>Waits <see cref="FaultProxy.Delay"/>, then passes it (the game may have given up by then).</summary>
    Delay,
    /// <summary>Closes the connection without forwarding it.</summary>
    Drop,
    /// <summary>Answers 500 without forwarding it.</summary>
    ServerError,
    /// <summary>Answers 400 with a refusal, without forwarding it.</summary>
    Refuse,
    /// <summary>Forwards it, lets the server apply it, then closes the connection instead of answering.</summary>
    CutAnswer,
}

/// <summary>One request as the proxy saw it.</summary>
public sealed record ProxiedRequest(string Function, string Path, string ContentType, string Body, IReadOnlyDictionary<string, string> Headers, Fault Fault);

/// <summary>
/// A proxy on a free loopback port between the game and the test server that does to each request
/// what <see cref="Decide"/> says, and records every request it saw.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    readonly LoopbackServer _server;
    readonly HttpClient _forward = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(60) };
    readonly string _target;
    readonly ConcurrentQueue<ProxiedRequest> _requests = new();

    /// <summary>Decides each request's fate; passes everything unless told otherwise.</summary>
    public Func<ProxiedRequest, Fault> Decide { get; set; } = _ => Fault.Pass;

    public TimeSpan Delay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The base URL the game is pointed at ("http://127.0.0.1:port/parse").</summary>
    public string Url { get; }

    public IReadOnlyCollection<ProxiedRequest> Requests => _requests;

    public IEnumerable<ProxiedRequest> RequestsOf(string function) => _requests.Where(r => r.Function == function);

    public void Forget() => _requests.Clear();

    public FaultProxy(string targetUrl)
    {
        _target = targetUrl.TrimEnd('/');
        _server = new LoopbackServer(Handle);
        Url = _server.Address + new Uri(_target).AbsolutePath;
    }

    async Task Handle(HttpContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        string path = request.Path.Value ?? "";
        string function = path.Contains("/functions/") ? path[(path.LastIndexOf('/') + 1)..] : path;
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var seen = new ProxiedRequest(function, path, request.ContentType ?? "", body, headers, Fault.Pass);
        Fault fault = Decide(seen);
        _requests.Enqueue(seen with { Fault = fault });

        switch (fault)
        {
            case Fault.Drop:
                context.Abort();
                return;
            case Fault.ServerError:
                context.Response.StatusCode = 500;
                await context.Response.WriteAsync("{\"code\":1,\"error\":\"the test proxy failed this request\"}");
                return;
            case Fault.Refuse:
                context.Response.StatusCode = 400;
                await context.Response.WriteAsync("{\"code\":142,\"error\":\"the test proxy refused this request\"}");
                return;
            case Fault.Delay:
                await Task.Delay(Delay);
                break;
        }

        var forward = new HttpRequestMessage(new HttpMethod(request.Method), _target + path[new Uri(_target).AbsolutePath.Length..] + request.QueryString);
        forward.Content = new StringContent(body, Encoding.UTF8);
        forward.Content.Headers.Remove("Content-Type");
        if (request.ContentType is { } type) forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        foreach (var (name, value) in headers)
            if (name.StartsWith("X-Parse-", StringComparison.OrdinalIgnoreCase)) forward.Headers.TryAddWithoutValidation(name, value);
        HttpResponseMessage answer;
        try
        {
            answer = await _forward.SendAsync(forward);
        }
        catch (HttpRequestException)
        {
            context.Response.StatusCode = 502;
            return;
        }
        string answerBody = await answer.Content.ReadAsStringAsync();
        if (fault == Fault.CutAnswer)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = (int)answer.StatusCode;
        context.Response.ContentType = answer.Content.Headers.ContentType?.ToString() ?? "application/json";
        await context.Response.WriteAsync(answerBody);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _forward.Dispose();
    }
}
