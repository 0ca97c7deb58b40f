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
/// so the bases are known at once; a request made before the server runs waits in the port's queue.
/// The server stops when the last of its users leaves.
/// </summary>
public sealed class LoopbackHost
{
    private const int Backlog = 512;

    private readonly KestrelServer server;
    // The server listens on these but leaves closing them to their owner.
    private readonly List<Socket> sockets;
    private readonly Lock gate = new();
    private int users;
    private Task? stopping;

    private LoopbackHost(KestrelServer server, List<Socket> sockets, IReadOnlyList<string> bases, int users, Task started)
    {
        this.server = server;
        this.sockets = sockets;
        Bases = bases;
        this.users = users;
        Started = started;
    }

    /// <summary>Scheme, address and port of each base, in the order of the handlers (no trailing slash).</summary>
    public IReadOnlyList<string> Bases { get; }

    /// <summary>Completes once the server answers; faults when it could not start.</summary>
    public Task Started { get; }

    /// <summary>
    /// Takes a port for each handler and starts the server on a worker; <paramref name="users"/>
    /// calls of <see cref="LeaveAsync"/> stop it.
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
            var options = new KestrelServerOptions
            {
                // Kestrel asks its services for optional parts only; it needs none of them here.
                ApplicationServices = new ServiceCollection().BuildServiceProvider(),
            };
            options.Limits.MaxRequestBodySize = 16 * 1024 * 1024;
            foreach (var socket in sockets)
                options.ListenHandle((ulong)socket.Handle);
            var server = new KestrelServer(
                Options.Create(options),
                new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance),
                NullLoggerFactory.Instance);
            var started = Task.Run(() => server.StartAsync(new Dispatch(byPort), CancellationToken.None));
            return new LoopbackHost(server, sockets, bases, users, started);
        }
        catch
        {
            foreach (var socket in sockets)
                socket.Dispose();
            throw;
        }
    }

    /// <summary>Serves the stand-ins on one host, each on bases of its own; each leaves it when disposed.</summary>
    internal static LoopbackHost Serve(IReadOnlyList<IStandIn> standIns)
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

    /// <summary>Serves one stand-in on a host of its own, once that answers.</summary>
    internal static async Task ServeAloneAsync(IStandIn standIn)
    {
        var host = Serve([standIn]);
        try
        {
            await host.Started.ConfigureAwait(false);
        }
        catch
        {
            await standIn.DisposeAsync().ConfigureAwait(false);
            throw;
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

    private async Task StopAsync()
    {
        try
        {
            await Started.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // It never ran; disposing still lets go of what it holds.
        }
        await server.StopAsync(CancellationToken.None).ConfigureAwait(false);
        server.Dispose();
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
