using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace LapRacer.Server;

/// <summary>
/// The health page beside the UDP port, served by Kestrel: GET /health answers 200 with the node id, rooms and
/// players; with a leaderboard, its routes too (<see cref="LeaderboardRoutes"/>). Kestrel's own limits keep strangers from starving it: slow and idle connections are cut after a few
/// seconds, request lines, headers and bodies are capped, and connections are many but bounded.
/// The port is bound and listening before the constructor returns (a taken port throws there), while Kestrel
/// starts in the background: it costs about a tenth of a second the first time in a process, which the game's
/// first Online click need not wait for. A request that comes meanwhile waits in the socket's queue.
/// </summary>
internal sealed class HealthEndpoint : IDisposable
{
    readonly Socket socket;
    WebApplication? app;
    readonly Task starting;

    public HealthEndpoint(RoomServer node, IPAddress bind, int port)
    {
        socket = new Socket(bind.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(bind, port));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        starting = Task.Run(async () =>
        {
            try
            {
                app = Build(node);
                await app.StartAsync();
            }
            catch (Exception e) { node.Log($"the health page did not start: {e.Message}"); }
        });
    }

    WebApplication Build(RoomServer node)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.ListenHandle((ulong)socket.Handle);
            k.AddServerHeader = false;
            // A connection that takes longer than this to send its request, or sits idle after it, is closed: a
            // slow sender holds one connection for seconds, never the page.
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(5);
            k.Limits.MaxConcurrentConnections = 1000;
            k.Limits.MaxRequestBodySize = 1024;
            k.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 32;
            k.Limits.MaxRequestLineSize = 1024;
        });
        var app = builder.Build();
        app.MapGet("/health", () => Results.Text(
            $"{{\"node\":\"{Escape(node.Options.NodeId)}\",\"rooms\":{node.RoomCount},\"players\":{node.PlayerCount}}}", "application/json"));
        if (node.Options.Leaderboard is { } board) LeaderboardRoutes.Map(app, board);
        else LeaderboardRoutes.MapNone(app);
        app.MapFallback(() => Results.Text("{\"error\":\"not found\"}", "application/json", statusCode: 404));
        return app;
    }

    public int Port { get; }

    /// <summary>
    /// Backslashes go first; otherwise those added before quotes would be doubled in turn.
    /// </summary>
    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    public void Dispose()
    {
        starting.Wait();
        if (app is not null)
        {
            try { app.StopAsync().GetAwaiter().GetResult(); }
            catch (InvalidOperationException) { } // it never started
            ((IDisposable)app).Dispose();
        }
        socket.Dispose();
    }
}
