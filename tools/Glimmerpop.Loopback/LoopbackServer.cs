using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glimmerpop.Loopback;

/// <summary>
/// An HTTP server on a free port of 127.0.0.1 that hands every request to one handler: what the
/// tests put between the game and the backend, and what the benchmarks answer the game with.
/// It serves from the moment it is made until it is disposed.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication _app;
    bool _stopped;

    /// <summary>Where it serves, without a trailing slash ("http://127.0.0.1:40123").</summary>
    public string Address { get; }

    public LoopbackServer(RequestDelegate handle)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(handle);
        _app.StartAsync().GetAwaiter().GetResult();
        Address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async ValueTask DisposeAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
