using Glimmerpop.Online;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// A test class against the real server with a <see cref="FaultProxy"/> in front of it: each test
/// gets a proxy of its own, to fault requests and read what went over the wire, and the
/// installations it makes are thrown away when it ends.
/// </summary>
public abstract class ProxiedServerTest(BackendServer server) : IAsyncLifetime
{
    protected readonly BackendServer Server = server;
    protected FaultProxy Proxy { get; private set; } = null!;
    readonly List<OnlineDevice> _devices = new();

    public virtual Task InitializeAsync()
    {
        Proxy = new FaultProxy(Server.Url);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var device in _devices) device.Dispose();
        await Proxy.DisposeAsync();
    }

    /// <summary>
    /// A fresh installation. It talks to this class's server through the proxy; given another
    /// <paramref name="server"/>, to that one directly.
    /// </summary>
    protected virtual OnlineDevice NewDevice(BackendServer? server = null)
    {
        server ??= Server;
        var cloud = server.NewCloud();
        if (server == Server) cloud.serverUrl = Proxy.Url;
        var device = new OnlineDevice(server, cloud);
        _devices.Add(device);
        return device;
    }

    /// <summary>A fresh installation signed up with a new account at <paramref name="provider"/>.</summary>
    protected OnlineDevice SignedUpDevice(string name = "Tester", string provider = "GG", string? email = null, BackendServer? server = null)
    {
        var device = NewDevice(server);
        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(email ?? BackendServer.NewEmail(name), name, provider));
        return device;
    }
}
