/*
 * Exercises WebRequest end to end against a LoopbackServer: results and error texts, form
 * encoding, time-outs, abort, size cap, URL policy, redirects and header checks. RouteAsync plays
 * the server side and picks a behaviour from the request path, so a test chooses its scenario
 * through the URL. Sending returns an operation at once; tests either wait on it through
 * WaitUntilDone or check straight away that it is already finished. The constructor turns on plain
 * HTTP to loopback and adds a log sink, both static settings that Dispose undoes.
 */
using System.Text;
using SkyMech.Engine.Net;

namespace SkyMech.Engine.Tests.Net;

[Collection("Platform")]
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// 65,536 bytes, small enough to go past quickly. The /at-cap route sends exactly this many, so
    /// test and server share the constant.
    /// </summary>
    private const long SmallCap = 64 * 1024;

    private readonly LoopbackServer server;
    private readonly MemoryLogSink log = new();

    public WebRequestTests()
    {
        WebRequest.AllowLoopbackHttp = true;
        Debug.AddSink(log);
        server = new LoopbackServer(RouteAsync);
    }

    public void Dispose()
    {
        // The server goes first, which cancels handlers still waiting on a silent or stalled
        // connection.
        server.Dispose();
        Debug.RemoveSink(log);
        WebRequest.AllowLoopbackHttp = false;
    }

    [Fact]
    public void Get_returns_body_headers_and_code_and_sends_custom_header()
    {
        using var request = WebRequest.Get(server.Url("/echo"));
        // The /echo route returns this value as X-Echo. Reading it back below in lower case also
        // shows that response header names ignore case.
        request.SetRequestHeader("X-Probe", "abc 123");

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("abc 123", request.GetResponseHeader("x-echo"));
        // The last character takes two bytes in UTF-8, so the text matches only if the body was
        // decoded with the right charset.
        Assert.Equal("hello \u00fc", request.downloadHandler.text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello \u00fc"), request.downloadHandler.data);
        Assert.Equal("GET", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void Post_sends_url_encoded_form_that_decodes_to_the_same_fields()
    {
        var form = new WebForm();
        form.AddField("name", "Ada Lovelace");
        // Holds the characters that structure a form body. Left unescaped, the & and = would split
        // this into other fields, the + would decode to a space, and the % would start an escape.
        form.AddField("tricky", "a&b=c+d%e");
        form.AddField("city", "M\u00fcnchen");
        form.AddField("empty", "");
        using var request = WebRequest.Post(server.Url("/form"), form);

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"], StringComparison.Ordinal);
        // Compares as a sequence, so field order counts too, and the empty value must arrive as a
        // field and not be dropped.
        Assert.Equal(form.ToArray(), ParseForm(received.BodyText));
    }

    [Fact]
    public void Server_error_status_is_protocol_error_and_keeps_the_body()
    {
        using var request = WebRequest.Get(server.Url("/missing"));

        WaitUntilDone(request.SendWebRequest());

        // A 404 is a complete answer, so it is kept apart from ConnectionError: code and body stay
        // readable, and the error text names the code.
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Contains("404", request.error, StringComparison.Ordinal);
        Assert.Equal("nope", request.downloadHandler.text);
    }

    [Theory]
    [InlineData("/silent")]
    [InlineData("/stall-body")]
    public void Silent_server_ends_with_timeout_without_blocking_the_caller(string path)
    {
        using var request = WebRequest.Get(server.Url(path));
        // One second, the time the test has to wait for the server's silence to be noticed.
        request.timeout = 1;

        var operation = request.SendWebRequest();

        // The server never finishes, so anything but "in progress" here means the call blocked.
        Assert.False(operation.isDone);
        Assert.True(operation.keepWaiting);
        Assert.Equal(WebRequestResult.InProgress, request.result);

        WaitUntilDone(operation);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // For /stall-body ten of the promised 100 bytes did arrive, yet a timed-out request
        // exposes none of them.
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void Abort_completes_at_once_while_the_server_is_silent()
    {
        using var request = WebRequest.Get(server.Url("/silent"));
        var operation = request.SendWebRequest();

        // The checks follow without any wait, so Abort itself must finish the operation and not
        // leave that to a later callback.
        request.Abort();

        Assert.True(operation.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
    }

    [Theory]
    [InlineData("/big-declared")]
    [InlineData("/big-chunked")]
    public void Body_over_the_cap_fails_with_size_error(string path)
    {
        using var request = WebRequest.Get(server.Url(path));
        // The declared route goes over at once with 100,000,000 bytes in its header. The chunked
        // one gives no total, so its bytes must be counted as they come: eight chunks of 8,192
        // reach the cap exactly and the ninth passes it.
        request.maxResponseBytes = SmallCap;
        // Both routes stall or stream forever once past the cap, so a missed cap shows up as a timeout.
        request.timeout = 5;

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Contains("size cap", request.error, StringComparison.Ordinal);
        // The status line came in before the cap was hit, so the code stays, while the partial
        // body is withheld.
        Assert.Equal(200, request.responseCode);
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void Body_exactly_at_the_cap_is_accepted()
    {
        using var request = WebRequest.Get(server.Url("/at-cap"));
        request.maxResponseBytes = SmallCap;

        WaitUntilDone(request.SendWebRequest());

        // The cap is inclusive: 65,536 bytes pass, and a body fails once it is larger.
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(SmallCap, request.downloadHandler.data.Length);
    }

    [Fact]
    public void Connection_refused_is_connection_error()
    {
        // FreePort has already released the port, so the connection attempt finds no listener.
        using var request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/");

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
        // Zero means that no HTTP status was ever received.
        Assert.Equal(0, request.responseCode);
    }

    /// <summary>
    /// The first seven rows are refused even with loopback HTTP enabled, for their scheme, for
    /// plain HTTP to a host that is not loopback, or for not being an absolute URL. The last three
    /// are loopback addresses that fail because the flag is off.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file", true)]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("http://10.0.0.1/", true)]
    [InlineData("not a url", true)]
    [InlineData("/relative/path", true)]
    [InlineData("http://127.0.0.1:{port}/echo", false)]
    [InlineData("http://localhost:{port}/echo", false)]
    [InlineData("http://[::1]:{port}/echo", false)]
    public void Url_policy_refuses_at_once_with_a_log_line(string template, bool allowLoopback)
    {
        // Overrides the value set by the constructor; Dispose puts it back to false whichever row
        // ran.
        WebRequest.AllowLoopbackHttp = allowLoopback;
        using var request = WebRequest.Get(template.Replace("{port}", server.Port.ToString(), StringComparison.Ordinal));

        var operation = request.SendWebRequest();

        // There is no wait before this check, so the refusal must happen inside SendWebRequest,
        // before any network traffic; the empty server queue confirms the latter.
        Assert.True(operation.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.StartsWith("URL refused", request.error, StringComparison.Ordinal);
        Assert.True(log.Contains("WebRequest refused", LogLevel.Warning));
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}/echo")]
    [InlineData("http://localhost:{port}/echo")]
    public void Url_policy_allows_loopback_http_when_enabled(string template)
    {
        // The constructor has already enabled loopback HTTP, so these are the same addresses as in
        // the refusal test with the flag the other way.
        using var request = WebRequest.Get(template.Replace("{port}", server.Port.ToString(), StringComparison.Ordinal));

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.False(log.Contains("WebRequest refused"));
    }

    [Fact]
    public void Redirect_within_policy_is_followed()
    {
        using var request = WebRequest.Get(server.Url("/hop"));
        request.SetRequestHeader("X-Probe", "kept");

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("kept", request.GetResponseHeader("X-Echo"));
        // The route answers with a relative Location, so the client must resolve it against the
        // first URL. The custom header has to travel along to the second request, or X-Echo would
        // come back empty.
        Assert.Equal(["/hop", "/echo"], server.Requests.Select(r => r.Target));
    }

    [Theory]
    [InlineData("/away", "Redirect refused")]
    [InlineData("/loop", "Too many redirects")]
    public void Redirect_outside_policy_or_endless_is_refused(string path, string expected)
    {
        using var request = WebRequest.Get(server.Url(path));

        WaitUntilDone(request.SendWebRequest());

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // /away leads to plain HTTP on an outside host, which shows that the URL policy is applied
        // to redirect targets as well as to the first URL. /loop points at itself, so a limit on
        // hops has to end it.
        Assert.StartsWith(expected, request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void Redirect_when_redirects_are_off_ends_the_request_without_a_second_hop()
    {
        using var request = WebRequest.Get(server.Url("/hop"));
        request.followRedirects = false;

        WaitUntilDone(request.SendWebRequest());

        // With redirects off, a 302 counts as a failed connection, neither a success nor a
        // protocol error, and the server sees one request.
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.StartsWith("Redirect refused", request.error, StringComparison.Ordinal);
        Assert.Equal(["/hop"], server.Requests.Select(r => r.Target));
    }

    [Theory]
    [InlineData(0, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(-5, WebRequest.DefaultTimeoutSeconds)]
    [InlineData(3, 3)]
    public void Timeout_zero_or_less_means_the_default(int set, int expected)
    {
        using var request = WebRequest.Get(server.Url());
        request.timeout = set;
        // The same number goes to both properties, as they share one rule: zero or less reads back
        // as the default, and a positive value such as 3 is kept.
        request.maxResponseBytes = set;

        Assert.Equal(expected, request.timeout);
        Assert.Equal(set <= 0 ? WebRequest.DefaultMaxResponseBytes : set, request.maxResponseBytes);
    }

    /// <summary>
    /// A space is not allowed in a header name, and CR LF inside a value would begin a second
    /// header. Content-Length and Host are well formed but belong to the framing and addressing of
    /// the request, so callers may not set them.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Split", "a\r\nInjected: yes")]
    [InlineData("Content-Length", "5")]
    [InlineData("Host", "evil.example")]
    public void Set_request_header_rejects_headers_that_would_break_framing(string name, string value)
    {
        using var request = WebRequest.Get(server.Url());

        // The request is never sent; the exception must come from the setter, where the caller can
        // see which header was wrong.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void Sent_request_cannot_be_sent_or_changed_again()
    {
        using var request = WebRequest.Get(server.Url("/echo"));
        // Waits for the end first, so the exceptions below show that a request stays locked after
        // it has completed, not just while it is running.
        WaitUntilDone(request.SendWebRequest());

        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.timeout = 3);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    private static void WaitUntilDone(WebRequestOperation operation)
    {
        // A bounded wait, not a timing check: generous enough for a loaded CI machine.
        for (var i = 0; i < 2000 && operation.keepWaiting; i++)
        {
            // 2,000 rounds of 10 ms allow about 20 s, well beyond the 5 s time-out used by the
            // size-cap tests.
            Thread.Sleep(10);
        }

        Assert.True(operation.isDone, "request never finished");
    }

    /// <summary>
    /// Relies on an = in each pair. An empty field arrives as "empty=", which Split turns into a
    /// name and an empty string, so p[1] exists.
    /// </summary>
    private static KeyValuePair<string, string>[] ParseForm(string body) => body
        .Split('&')
        .Select(pair => pair.Split('='))
        .Select(p => new KeyValuePair<string, string>(Decode(p[0]), Decode(p[1])))
        .ToArray();

    /// <summary>
    /// The + signs are replaced before unescaping. In the other order, a real plus sent as %2B
    /// would first become + and then wrongly a space.
    /// </summary>
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    /// <summary>
    /// Runs on server tasks, not on the test thread. The token is cancelled when the server is
    /// disposed, which releases the silent routes.
    /// </summary>
    private static async Task RouteAsync(ReceivedRequest request, Stream stream, CancellationToken token)
    {
        switch (request.Target)
        {
            case "/echo":
                // A request without X-Probe still gets an X-Echo header, with an empty value.
                var probe = request.Headers.TryGetValue("X-Probe", out var value) ? value : "";
                await LoopbackServer.RespondAsync(stream, 200, "hello \u00fc",
                    "Content-Type: text/plain; charset=utf-8", $"X-Echo: {probe}");
                break;
            case "/form":
                await LoopbackServer.RespondAsync(stream, 200, "ok");
                break;
            case "/missing":
                await LoopbackServer.RespondAsync(stream, 404, "nope");
                break;
            case "/silent":
                await LoopbackServer.StaySilentAsync(stream, token);
                break;
            case "/stall-body":
                // Promises 100 bytes and sends 10, so the client has valid headers and then waits
                // for a rest that does not come.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n0123456789"), token);
                await LoopbackServer.StaySilentAsync(stream, token);
                break;
            case "/big-declared":
                // Declares far more than the cap, then sends nothing: only the header can end this quickly.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000000\r\n\r\n"), token);
                await LoopbackServer.StaySilentAsync(stream, token);
                break;
            case "/big-chunked":
                await WriteEndlessChunksAsync(stream, token);
                break;
            case "/at-cap":
                // The letter x takes one byte in UTF-8, so the character count equals the
                // Content-Length.
                await LoopbackServer.RespondAsync(stream, 200, new string('x', (int)SmallCap));
                break;
            case "/hop":
                await LoopbackServer.RespondAsync(stream, 302, "", "Location: /echo");
                break;
            case "/away":
                await LoopbackServer.RespondAsync(stream, 302, "", "Location: http://example.com/");
                break;
            case "/loop":
                await LoopbackServer.RespondAsync(stream, 302, "", "Location: /loop");
                break;
            default:
                await LoopbackServer.RespondAsync(stream, 200, "root");
                break;
        }
    }

    /// <summary>
    /// Sends a valid chunked body of up to 100,000 * 8,192 bytes, about 819 MB. When the client
    /// hangs up, a write fails with an IOException, which ends the loop and is absorbed by the
    /// server.
    /// </summary>
    private static async Task WriteEndlessChunksAsync(Stream stream, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), token);
        var chunk = new byte[8192];
        // Chunked encoding puts the size in hexadecimal before the data, so 8,192 becomes "2000"
        // followed by CR LF. Another CR LF must follow the data, and the same three arrays are
        // reused for each round.
        var frame = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
        var end = "\r\n"u8.ToArray();
        // Far past any cap in these tests; the client is expected to hang up long before.
        for (var i = 0; i < 100_000; i++)
        {
            await stream.WriteAsync(frame, token);
            await stream.WriteAsync(chunk, token);
            await stream.WriteAsync(end, token);
        }

        // A chunk of size zero marks the proper end of a chunked body.
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
    }
}
