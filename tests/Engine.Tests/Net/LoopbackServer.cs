/*
 * Gives the network tests a small HTTP server whose handler decides, byte by byte, what the client
 * sees, including broken or endless answers. The constructor starts listening and launches the
 * accept loop; each connection is then served by its own task, which reads one request, records it
 * in Requests and passes it to the handler. RespondAsync and StaySilentAsync are building blocks
 * for handlers. Disposing cancels the token shared by the loop and the handlers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SkyMech.Engine.Tests.Net;

internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>A raw HTTP/1.1 server on 127.0.0.1 whose handler writes bytes straight to the socket.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side; the real number is
    /// known after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<ReceivedRequest, Stream, CancellationToken, Task> handler;

    public LoopbackServer(Func<ReceivedRequest, Stream, CancellationToken, Task> handler)
    {
        // Has to be set before the accept loop starts, since a served connection calls it.
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    /// <summary>
    /// Filled by server tasks while the test thread reads it. A request is added before its handler
    /// runs, so it is present by the time the client has an answer.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public static async Task RespondAsync(Stream stream, int status, string body, params string[] headers)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder($"HTTP/1.1 {status} {(status < 400 ? "OK" : "Failed")}\r\n");
        foreach (var header in headers)
        {
            head.Append(header).Append("\r\n");
        }

        // The length counts bytes, not characters: "hello ü" has 7 characters but 8 bytes in
        // UTF-8. The connection is closed because ServeAsync handles one request per connection.
        head.Append($"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    /// <summary>Holds the connection open without a word until the client leaves or the server stops.</summary>
    public static async Task StaySilentAsync(Stream stream, CancellationToken token)
    {
        var sink = new byte[256];
        try
        {
            // What arrives is thrown away; a read of 0 bytes means that the client closed its
            // side.
            while (await stream.ReadAsync(sink, token) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException)
        {
        }
    }

    /// <summary>A port nobody listens on (bound, then released).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and any handler waiting on the token, and
        // AcceptLoopAsync treats the resulting exceptions as a normal end.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        // Copied once, because asking a disposed CancellationTokenSource for its Token throws,
        // while the copy can still be checked.
        var token = stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a handler that stays silent does not keep the next connection
            // waiting.
            _ = ServeAsync(client, token);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, token);
                Requests.Enqueue(request);
                await handler(request, stream, token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up first, which several tests cause on purpose.
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly at the blank line, so no part of the body is
        // swallowed with the headers.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("Client closed before sending headers.");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is empty. If the client closes early, ReadExactlyAsync
        // throws EndOfStreamException, an IOException that ServeAsync absorbs.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, token);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
