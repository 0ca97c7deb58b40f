using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Easel.LocalServices;

/// <summary>
/// One small web server on 127.0.0.1 for any number of bases, each on a free port of its own; a
/// request goes to the handler of the port it arrived on. The ports are taken when the host opens,
/// so the bases are known at once; the server itself starts when the first connection arrives (until
/// then it costs no memory), and that connection waits in the port's queue meanwhile, or earlier at
/// <see cref="StartNow"/>. The server stops when the last of its users leaves.
/// </summary>
public sealed class LoopbackHost
{
    private const int Backlog = 512;

    // How often the wait for a first connection looks whether the host was closed meanwhile.
    private const int WatchMicroseconds = 1_000_000;

    // Typed by the interface, so that Kestrel's assemblies load with the first connection, not before.
    private readonly Func<IServer> makeServer;
    private readonly Dispatch dispatch;
    // The server listens on these but leaves closing them to their owner.
    private readonly List<Socket> sockets;
    private readonly Lock gate = new();
    private int users;
    private IServer? server;
    private Task? serving;
    private Task? stopping;

    private LoopbackHost(Func<IServer> makeServer, Dispatch dispatch, List<Socket> sockets, IReadOnlyList<string> bases, int users)
    {
        this.makeServer = makeServer;
        this.dispatch = dispatch;
        this.sockets = sockets;
        Bases = bases;
        this.users = users;
    }

    /// <summary>Scheme, address and port of each base, in the order of the handlers (no trailing slash).</summary>
    public IReadOnlyList<string> Bases { get; }

    /// <summary>
    /// Takes a port for each handler; the server starts on the first connection to any of them.
    /// <paramref name="users"/> calls of <see cref="LeaveAsync"/> stop it.
    /// </summary>
    public static LoopbackHost Open(IReadOnlyList<RequestDelegate> handlers, int users = 1)
    {
        ArgumentOutOfRangeException.ThrowIfZero(handlers.Count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(users);
        var sockets = new List<Socket>();
        try
        {
            var byPort = new Dictionary<int, RequestDelegate>();
            var bases = new List<string>();
            foreach (var handler in handlers)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                socket.Listen(Backlog);
                var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
                byPort[port] = handler;
                bases.Add($"http://127.0.0.1:{port}");
            }
            var host = new LoopbackHost(() => MakeServer(sockets), new Dispatch(byPort), sockets, bases, users);
            new Thread(host.WaitForFirstConnection) { IsBackground = true, Name = "Loopback host" }.Start();
            return host;
        }
        catch
        {
            foreach (var socket in sockets)
                socket.Dispose();
            throw;
        }
    }

    /// <summary>Serves the stand-ins on one host, each on bases of its own; each leaves it when disposed.</summary>
    public static LoopbackHost Serve(IReadOnlyList<IStandIn> standIns)
    {
        var host = Open([.. standIns.SelectMany(standIn => standIn.Handlers)], standIns.Count);
        var next = 0;
        foreach (var standIn in standIns)
        {
            var count = standIn.Handlers.Count;
            standIn.ServedBy(host, [.. host.Bases.Skip(next).Take(count)]);
            next += count;
        }
        return host;
    }

    /// <summary>Serves one stand-in on a host of its own; its ports take connections once this returns (the task is complete then).</summary>
    public static Task<LoopbackHost> ServeAloneAsync(IStandIn standIn) =>
        Task.FromResult(Serve([standIn]));

    /// <summary>
    /// Starts the server now rather than at the first connection, so that the first request does not
    /// wait for it (call it in idle time); nothing when it runs already or the host is closed.
    /// </summary>
    public void StartNow()
    {
        lock (gate)
        {
            if (stopping is null && server is null)
                Start();
        }
    }

    /// <summary>One user is done with the host; the last one stops the server.</summary>
    public Task LeaveAsync()
    {
        lock (gate)
        {
            if (stopping is not null || --users > 0)
                return stopping ?? Task.CompletedTask;
            stopping = StopAsync();
            return stopping;
        }
    }

    private static IServer MakeServer(List<Socket> sockets)
    {
        var options = new KestrelServerOptions
        {
            // Kestrel asks its services for optional parts only; it needs none of them here.
            ApplicationServices = new ServiceCollection().BuildServiceProvider(),
        };
        options.Limits.MaxRequestBodySize = 16 * 1024 * 1024;
        foreach (var socket in sockets)
            options.ListenHandle((ulong)socket.Handle);
        return new KestrelServer(
            Options.Create(options),
            new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance),
            NullLoggerFactory.Instance);
    }

    // Blocks until a port has a connection waiting (or the host is closed), then starts the server.
    private void WaitForFirstConnection()
    {
        try
        {
            while (true)
            {
                var ready = new List<Socket>(sockets);
                Socket.Select(ready, null, null, WatchMicroseconds);
                lock (gate)
                {
                    if (stopping is not null || server is not null)
                        return;
                    if (ready.Count == 0)
                        continue;
                    Start();
                    return;
                }
            }
        }
        catch (Exception error) when (error is ObjectDisposedException or SocketException)
        {
            // Closed meanwhile: nothing to start.
        }
    }

    // Under the gate.
    private void Start()
    {
        server = makeServer();
        serving = StartAsync(server);
    }

    private async Task StartAsync(IServer starting)
    {
        try
        {
            await starting.StartAsync(dispatch, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Refused, the waiting connections fail at once rather than wait for ever.
            foreach (var socket in sockets)
                socket.Dispose();
            throw;
        }
    }

    private async Task StopAsync()
    {
        // Under the gate in LeaveAsync: no server starts after this.
        var running = server;
        var started = serving;
        if (running is not null && started is not null)
        {
            try
            {
                await started.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // It never ran; disposing still lets go of what it holds.
            }
            await running.StopAsync(CancellationToken.None).ConfigureAwait(false);
            running.Dispose();
        }
        // Closed, the ports refuse connections, as a service that went away does.
        foreach (var socket in sockets)
            socket.Dispose();
    }

    private sealed class Dispatch(Dictionary<int, RequestDelegate> byPort) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context)
        {
            if (byPort.TryGetValue(context.Connection.LocalPort, out var handler))
                return handler(context);
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
