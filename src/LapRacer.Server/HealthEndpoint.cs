/*
 * Serves a small JSON status page over raw TCP, without a web framework. The constructor starts
 * listening and launches the accept loop, which hands each connection to its own task, where one
 * request is read, answered and closed. A semaphore bounds those tasks, and one cancellation
 * source, fired by Dispose, ends both the loop and the answers in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LapRacer.Server;

/// <summary>A minimal HTTP page beside the UDP port: GET /health answers 200 with the node id, rooms and players.</summary>
internal sealed class HealthEndpoint : IDisposable
{
    readonly RoomServer node;
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    // A flood of idle connections must not pile up answers: past this many at once, new ones are closed.
    readonly SemaphoreSlim answering = new(16);

    public HealthEndpoint(RoomServer node, IPAddress bind, int port)
    {
        this.node = node;
        listener = new TcpListener(bind, port);
        // A taken port throws SocketException here, out of the constructor;
        // RoomServer.TryStartEmbedded relies on that to retry without the page.
        listener.Start();
        // Read back from the listener because port 0 lets the system choose.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Wait(0) never blocks: with 16 answers running, the next client is closed without a
            // reply and the loop goes on accepting.
            if (!answering.Wait(0))
            {
                client.Dispose();
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await Answer(client); }
                finally { answering.Release(); }
            });
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // The five seconds cover reading and writing together, so a silent client cannot hold its
        // place longer.
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[1024];
            int n = 0;
            // Only the request line matters; read until its end or a small cap.
            while (n < buffer.Length && Array.IndexOf(buffer, (byte)'\n', 0, n) < 0)
            {
                // The request line may arrive in pieces, such as "GET /he" and then "alth
                // HTTP/1.1", so each read appends at offset n.
                int read = await stream.ReadAsync(buffer.AsMemory(n), timeout.Token);
                if (read == 0) break;
                n += read;
            }
            var line = Encoding.ASCII.GetString(buffer, 0, n).Split('\n')[0].Trim();
            // The trailing space lets "GET /health HTTP/1.1" match but not "GET /healthz"; the
            // second test takes a line without a version.
            bool ok = line.StartsWith("GET /health ", StringComparison.Ordinal) || line == "GET /health";
            var body = ok
                ? $"{{\"node\":\"{Escape(node.Options.NodeId)}\",\"rooms\":{node.RoomCount},\"players\":{node.PlayerCount}}}"
                : "{\"error\":\"not found\"}";
            var status = ok ? "200 OK" : "404 Not Found";
            // Content-Length counts bytes, not characters: an "é" in the node id is one character
            // but two bytes in UTF-8.
            var response = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
            await stream.WriteAsync(Encoding.UTF8.GetBytes(response), timeout.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Backslashes go first; otherwise those added before quotes would be doubled in turn.
    /// </summary>
    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
