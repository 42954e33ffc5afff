/*
 * Sends one HTTP request in the background and publishes its result for polling. Get or Post
 * builds the request, setters adjust it, and SendWebRequest freezes it, checks the URL and starts
 * RunAsync on the thread pool. ExchangeAsync follows redirects by hand and reads the body up to a
 * size cap, and RunAsync turns whatever happens into an Outcome. Worker, Abort and a refused URL
 * all finish through Complete, where the first Outcome wins and later ones are dropped. The public
 * result properties read from that single Outcome.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace SkyMech.Engine.Net;

/// <summary>
/// One HTTP request run on the thread pool. The caller polls <see cref="isDone"/> (or yields the
/// operation) on the main thread; every other property is stable once it is true.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultTimeoutSeconds = 10;
    public const long DefaultMaxResponseBytes = 4L * 1024 * 1024;
    /// <summary>
    /// Counts hops after the first request, so one send makes at most six exchanges.
    /// </summary>
    public const int MaxRedirects = 5;

    private const int ChunkBytes = 16 * 1024;
    private const string FormContentType = "application/x-www-form-urlencoded";

    // Headers the transport owns; letting game code set them breaks framing.
    private static readonly HashSet<string> ReservedHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Content-Length", "Transfer-Encoding", "Connection", "Upgrade", "Expect", "TE", "Trailer",
    };

    /// <summary>
    /// BuildRequest leaves these out once a redirect has led to another scheme, host or port.
    /// </summary>
    private static readonly HashSet<string> CredentialHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Authorization", "Cookie", "Proxy-Authorization",
    };

    /// <summary>
    /// Shared by the requests that decompress, so connections are pooled between them. Per-request
    /// settings therefore belong on the message or the token, not on the client.
    /// </summary>
    private static readonly HttpClient Client = CreateClient(DecompressionMethods.All);

    // For protocols whose Content-Encoding names their own payload encoding, not a transfer one.
    private static readonly HttpClient RawClient = CreateClient(DecompressionMethods.None);

    private static volatile bool allowLoopbackHttp;

    private readonly string method;
    private readonly byte[]? body;
    private readonly string? bodyContentType;
    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private readonly WebRequestOperation operation;
    private int timeoutSeconds = DefaultTimeoutSeconds;
    private bool followRedirectsValue = true;
    private bool decompressValue = true;
    private long maxBytes = DefaultMaxResponseBytes;
    /// <summary>
    /// 0 until SendWebRequest flips it to 1, and it is not set back. An int because
    /// Interlocked.Exchange works on it.
    /// </summary>
    private int sent;
    /// <summary>
    /// Tells the worker whether a cancellation came from Abort or from the deadline, since both
    /// raise the same exception.
    /// </summary>
    private volatile bool aborted;
    private bool disposed;
    /// <summary>
    /// Created by SendWebRequest and disposed by the worker when it ends; Abort may reach for it at
    /// any moment in between.
    /// </summary>
    private CancellationTokenSource? cancellation;
    /// <summary>
    /// Null means unfinished. Complete sets it at most once, and readers go through Volatile.Read.
    /// </summary>
    private Outcome? outcome;

    /// <summary>
    /// Rejects a null URL only. A malformed or disallowed one is reported as a failed result when
    /// the request is sent.
    /// </summary>
    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
        this.body = body;
        bodyContentType = contentType;
        operation = new WebRequestOperation(this);
        downloadHandler = new DownloadHandler(this);
    }

    /// <summary>Plain http to 127.0.0.0/8, ::1 and localhost; off in shipped builds.</summary>
    public static bool AllowLoopbackHttp
    {
        get => allowLoopbackHttp;
        set => allowLoopbackHttp = value;
    }

    public string url { get; }

    /// <summary>Seconds for the whole exchange, body included; 0 or less means the default.</summary>
    public int timeout
    {
        get => timeoutSeconds;
        set
        {
            ThrowIfSent();
            timeoutSeconds = value <= 0 ? DefaultTimeoutSeconds : value;
        }
    }

    /// <summary>Largest body accepted; 0 or less means the default.</summary>
    public long maxResponseBytes
    {
        get => maxBytes;
        set
        {
            ThrowIfSent();
            maxBytes = value <= 0 ? DefaultMaxResponseBytes : value;
        }
    }

    /// <summary>False: a redirect ends the request with a ConnectionError (signed calls must not move).</summary>
    public bool followRedirects
    {
        get => followRedirectsValue;
        set
        {
            ThrowIfSent();
            followRedirectsValue = value;
        }
    }

    /// <summary>False: the body is handed over as sent, whatever its Content-Encoding says.</summary>
    public bool decompressContent
    {
        get => decompressValue;
        set
        {
            ThrowIfSent();
            decompressValue = value;
        }
    }

    /// <summary>
    /// Seeing a non-null outcome through the volatile read guarantees that its fields are visible
    /// too, even though another thread built it.
    /// </summary>
    public bool isDone => Volatile.Read(ref outcome) is not null;

    /// <summary>
    /// InProgress also covers a request that has not been sent yet.
    /// </summary>
    public WebRequestResult result => Response?.Result ?? WebRequestResult.InProgress;

    public string? error => Response?.Error;

    /// <summary>
    /// 0 while unfinished, and also after failures that carry no status, such as a timeout or a
    /// refused redirect.
    /// </summary>
    public long responseCode => Response?.Code ?? 0;

    public DownloadHandler downloadHandler { get; }

    internal Outcome? Response => Volatile.Read(ref outcome);

    public static WebRequest Get(string url) => new(url, HttpMethod.Get.Method, null, null);

    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        // The form is encoded right here, so changing it after this call does not alter the
        // request.
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, HttpMethod.Post.Method, WebForm.Encode(form), FormContentType);
    }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (!IsToken(name))
        {
            throw new ArgumentException($"'{name}' is not a valid header name.", nameof(name));
        }

        if (ReservedHeaders.Contains(name))
        {
            throw new ArgumentException($"Header '{name}' is set by the transport.", nameof(name));
        }

        // BuildRequest adds values without validation, so a line break, which could split the
        // header in two, has to be stopped here.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException("Header values cannot contain line breaks.", nameof(value));
        }

        // Setting replaces rather than appends, ignoring case: "accept" set after "Accept" leaves
        // one entry with the later value.
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Value of a response header (case-insensitive), repeated values joined by ", ".</summary>
    public string? GetResponseHeader(string name) =>
        Response is { } r && r.Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// Null until the request is done; an empty dictionary when it failed without keeping a
    /// response.
    /// </summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => Response?.Headers;

    /// <summary>Starts the request and returns at once; a refused URL completes immediately.</summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The atomic swap lets one caller through even if two race. It also locks the setters,
        // which check the same flag, and a URL refused below still uses up the one send.
        if (Interlocked.Exchange(ref sent, 1) != 0)
        {
            throw new InvalidOperationException("A WebRequest can only be sent once.");
        }

        if (isDone)
        {
            // Aborted before it was sent.
            return operation;
        }

        // Copied once so the first URL and each redirect are judged by the same setting, even if
        // the static switch changes meanwhile.
        var allowLoopback = allowLoopbackHttp;
        if (!TryCheckUrl(url, allowLoopback, out var target, out var reason))
        {
            Debug.LogWarning($"WebRequest refused {url}: {reason}");
            Complete(Outcome.Failed(WebRequestResult.ConnectionError, $"URL refused: {reason}"));
            return operation;
        }

        // The clock starts here, before a pool thread picks up the work, so time spent queued
        // counts towards the timeout.
        var source = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        Volatile.Write(ref cancellation, source);
        // An Abort that ran before the source was stored found nothing to cancel, so its flag is
        // checked here.
        if (aborted)
        {
            source.Cancel();
        }

        // Taken before the worker starts, because the worker disposes the source and the Token
        // getter throws on a disposed one.
        var token = source.Token;
        var limit = maxBytes;
        // The token is not given to Task.Run itself: a task cancelled before it began would skip
        // RunAsync and with it the disposal of the source. The task can be discarded because
        // RunAsync converts exceptions into outcomes.
        _ = Task.Run(() => RunAsync(target, allowLoopback, limit, token));
        return operation;
    }

    /// <summary>Ends the request now with a ConnectionError; the transfer is cancelled behind it.</summary>
    public void Abort()
    {
        // Set before cancelling, so a worker woken by the cancellation reports an abort and not a
        // timeout.
        aborted = true;
        try
        {
            Volatile.Read(ref cancellation)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The worker already finished and released it.
        }

        // Publishes without waiting for the worker, so isDone is true on return. If a result was
        // already there it stays. Aborting before the send leaves this failure in place, and
        // SendWebRequest then returns without touching the network.
        Complete(Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted"));
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // A request in flight is aborted, while an unsent one is merely barred from sending. The
        // outcome is not cleared, so result and error can still be read afterwards.
        if (Volatile.Read(ref sent) != 0 && !isDone)
        {
            Abort();
        }
    }

    /// <summary>Whether an address is one requests may go to at all: https, or plain http to loopback.</summary>
    public static bool TryCheckUrlPolicy(string url, out string reason) => TryCheckUrl(url, allowLoopback: true, out _, out reason);

    /// <summary>Only https anywhere, and plain http to loopback when allowed.</summary>
    internal static bool TryCheckUrl(string url, bool allowLoopback, [NotNullWhen(true)] out Uri? target, out string reason)
    {
        // Relative and unparsable addresses stop here; the rest of the policy is in TryCheckUri,
        // which redirects share.
        if (!Uri.TryCreate(url, UriKind.Absolute, out target))
        {
            reason = "not an absolute URL";
            return false;
        }

        return TryCheckUri(target, allowLoopback, out reason);
    }

    internal static bool TryCheckUri(Uri target, bool allowLoopback, out string reason)
    {
        // Uri lowercases the scheme when parsing, so a plain comparison is enough.
        if (target.Scheme == Uri.UriSchemeHttps && target.Host.Length > 0)
        {
            reason = string.Empty;
            return true;
        }

        if (target.Scheme != Uri.UriSchemeHttp || target.Host.Length == 0)
        {
            reason = $"scheme '{target.Scheme}' is not allowed";
            return false;
        }

        // Tested before the switch, so plain http to another host is refused for its address
        // whether or not loopback is allowed.
        if (!IsLoopback(target))
        {
            reason = "plain http is only allowed to loopback addresses";
            return false;
        }

        if (!allowLoopback)
        {
            reason = "plain http to loopback needs WebRequest.AllowLoopbackHttp";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    private static bool IsLoopback(Uri target)
    {
        // DnsSafeHost gives an IPv6 address without its brackets, which is the form IPAddress can
        // parse. No name is looked up: apart from "localhost", a host name that merely resolves to
        // loopback does not count.
        var host = target.DnsSafeHost;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>
    /// Builds one of the two long-lived clients. Cookies are off because a shared container would
    /// carry them from one request into another; a Cookie header set by the caller is sent as
    /// given. The connection lifetime makes the client reconnect now and then, so it notices DNS
    /// changes.
    /// </summary>
    private static HttpClient CreateClient(DecompressionMethods decompression)
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand so every hop passes the URL policy.
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = decompression,
            UseCookies = false,
        };

        // Each request carries its own deadline.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Runs on the pool and maps each kind of exception to a failed Outcome. Nothing awaits this
    /// task, so an exception that escaped would leave the caller polling forever.
    /// </summary>
    private async Task RunAsync(Uri target, bool allowLoopback, long limit, CancellationToken token)
    {
        Outcome result;
        try
        {
            result = await ExchangeAsync(target, allowLoopback, limit, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Our deadline and the connect timeout both land here.
            result = Outcome.Failed(WebRequestResult.ConnectionError, aborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            result = Outcome.Failed(WebRequestResult.ConnectionError, Describe(ex));
        }
        catch (IOException ex)
        {
            result = Outcome.Failed(WebRequestResult.ConnectionError, $"Connection lost: {ex.Message}");
        }
        catch (Exception ex)
        {
            result = Outcome.Failed(WebRequestResult.DataProcessingError, $"{ex.GetType().Name}: {ex.Message}");
        }

        // Has no effect if Abort has already published its failure.
        Complete(result);
        // Emptying the field first means a later Abort finds no source. One that had already
        // fetched it may hit the disposed object, which Abort catches.
        Interlocked.Exchange(ref cancellation, null)?.Dispose();
    }

    /// <summary>
    /// Each pass of the loop sends one request and either moves on to a redirect target or returns
    /// the final Outcome. Method, body and the cross-origin flag carry over between passes.
    /// </summary>
    private async Task<Outcome> ExchangeAsync(Uri target, bool allowLoopback, long limit, CancellationToken token)
    {
        var currentMethod = method;
        var currentBody = body;
        var crossOrigin = false;
        for (var hop = 0; ; hop++)
        {
            // Built anew for each hop because HttpClient refuses to send the same message twice;
            // the body is a byte array, so it can be sent again.
            using var request = BuildRequest(target, currentMethod, currentBody, crossOrigin);
            // Returns as soon as the headers are in. Waiting for the whole content would let the
            // client buffer the body before the size cap could be applied.
            using var response = await (decompressValue ? Client : RawClient).SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            var code = (int)response.StatusCode;

            // A redirect status without a Location header falls through and is handled as an
            // ordinary final response.
            if (IsRedirect(code) && response.Headers.Location is { } location)
            {
                if (!followRedirectsValue)
                {
                    return Outcome.Failed(WebRequestResult.ConnectionError, $"Redirect refused: HTTP {code} and redirects are off");
                }

                // Hops 0 to 4 may redirect; a redirect answered at hop 5 ends the request.
                if (hop >= MaxRedirects)
                {
                    return Outcome.Failed(WebRequestResult.ConnectionError, "Too many redirects");
                }

                // A relative location is resolved against the current hop, not the first URL: "c"
                // seen from path /a/b leads to /a/c.
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (!TryCheckUri(next, allowLoopback, out var reason))
                {
                    Debug.LogWarning($"WebRequest refused redirect from {url} to {next}: {reason}");
                    return Outcome.Failed(WebRequestResult.ConnectionError, $"Redirect refused: {reason}");
                }

                // 303 switches to GET, and so do 301 and 302 after a POST, dropping the body. 307
                // and 308 repeat the method and body unchanged.
                if (code == 303 || (code is 301 or 302 && currentMethod == HttpMethod.Post.Method))
                {
                    currentMethod = HttpMethod.Get.Method;
                    currentBody = null;
                }

                // Once set, the flag stays set: going from A to B and back to A does not bring the
                // credential headers back.
                crossOrigin |= Uri.Compare(target, next, UriComponents.SchemeAndServer, UriFormat.Unescaped,
                    StringComparison.OrdinalIgnoreCase) != 0;
                target = next;
                continue;
            }

            // Gathered before the size checks, because a response refused for its size still
            // reports its status and headers.
            var headers = CollectHeaders(response);
            var content = response.Content;
            // Refuses an oversized body before reading any of it; a length equal to the limit
            // passes. Chunked and automatically decompressed responses have no length here, so for
            // them the loop below enforces the cap, counting decompressed bytes.
            if (content.Headers.ContentLength is { } declared && declared > limit)
            {
                return Outcome.Failed(WebRequestResult.DataProcessingError, SizeCapError(declared, limit), code, headers);
            }

            var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                // Starts at the declared length to avoid regrowing, or at 0 when none was given.
                using var buffer = new MemoryStream((int)Math.Min(content.Headers.ContentLength ?? 0, limit));
                var chunk = new byte[ChunkBytes];
                int read;
                // A read may return less than a full chunk; 0 marks the end. With the default cap
                // of 4,194,304 bytes, 256 full chunks of 16,384 fit exactly and one more byte
                // fails.
                while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    // Checked before copying, so at most the cap is ever held.
                    if (buffer.Length + read > limit)
                    {
                        return Outcome.Failed(WebRequestResult.DataProcessingError, SizeCapError(null, limit), code, headers);
                    }

                    buffer.Write(chunk, 0, read);
                }

                // An error status still delivers its body and headers, so callers can read a
                // service's error message. Anything below 400 counts as success, including a 304.
                var kind = code >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
                // TrimEnd removes the space left over when there is no reason phrase.
                var message = code >= 400 ? $"HTTP {code} {response.ReasonPhrase}".TrimEnd() : null;
                return new Outcome(kind, message, code, buffer.ToArray(), headers, content.Headers.ContentType?.CharSet);
            }
        }
    }

    private HttpRequestMessage BuildRequest(Uri target, string requestMethod, byte[]? requestBody, bool crossOrigin)
    {
        var request = new HttpRequestMessage(new HttpMethod(requestMethod), target);
        // The content is attached before the headers are copied, because some of them can only be
        // stored on it.
        if (requestBody is not null)
        {
            request.Content = new ByteArrayContent(requestBody);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyContentType ?? "application/octet-stream");
        }

        foreach (var (name, value) in requestHeaders)
        {
            if (crossOrigin && CredentialHeaders.Contains(name))
            {
                continue;
            }

            // The request's header collection refuses content headers such as Content-Type. Those
            // go on the body instead, replacing the value set above; without a body, as after a
            // POST turned into a GET, they are dropped.
            if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content is not null)
            {
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return request;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // HttpClient keeps general and content headers in separate collections; callers get them
        // merged, with a name found in both joined by a comma.
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            var joined = string.Join(", ", values);
            headers[name] = headers.TryGetValue(name, out var existing) ? existing + ", " + joined : joined;
        }

        return headers;
    }

    /// <summary>
    /// Other 3xx codes, 300 and 304 among them, are treated as final responses.
    /// </summary>
    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// The size is null when the cap was hit while reading, since the full length is unknown at
    /// that point.
    /// </summary>
    private static string SizeCapError(long? declared, long limit) => declared is { } size
        ? $"Response of {size} bytes exceeds the size cap of {limit} bytes (maxResponseBytes)"
        : $"Response exceeds the size cap of {limit} bytes (maxResponseBytes)";

    /// <summary>
    /// These failures share the result ConnectionError, so the wording is what tells a DNS, connect
    /// or TLS problem apart.
    /// </summary>
    private static string Describe(HttpRequestException ex) => ex.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => $"Cannot resolve destination host: {ex.Message}",
        HttpRequestError.ConnectionError => $"Cannot connect to destination host: {ex.Message}",
        HttpRequestError.SecureConnectionError => $"TLS handshake failed: {ex.Message}",
        _ => $"Request failed: {ex.Message}",
    };

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        foreach (var c in name)
        {
            // Allows characters 33 to 126 except the separators: "X-Game-Id" passes, while "X Id"
            // fails on the space, which is 32.
            if (c > 126 || c <= 32 || "()<>@,;:\\\"/[]?={}".Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The worker reads the settings and the header list without a lock, which works because
    /// nothing may change them after the send.
    /// </summary>
    private void ThrowIfSent()
    {
        if (Volatile.Read(ref sent) != 0)
        {
            throw new InvalidOperationException("The request has already been sent.");
        }
    }

    /// <summary>
    /// Stores the value only while the outcome is still null. If Abort publishes first, a success
    /// arriving later is discarded.
    /// </summary>
    private void Complete(Outcome value) => Interlocked.CompareExchange(ref outcome, value, null);

    /// <summary>Immutable result, published in one write so the main thread never sees half of it.</summary>
    internal sealed class Outcome
    {
        /// <summary>
        /// One empty dictionary shared by failures without headers; it is exposed through a
        /// read-only interface and must stay empty.
        /// </summary>
        private static readonly Dictionary<string, string> NoHeaders = new();
        private readonly string? charset;
        private string? text;

        public Outcome(WebRequestResult result, string? error, long code, byte[] body,
            Dictionary<string, string> headers, string? charset)
        {
            Result = result;
            Error = error;
            Code = code;
            Body = body;
            Headers = headers;
            this.charset = charset;
        }

        public WebRequestResult Result { get; }

        public string? Error { get; }

        public long Code { get; }

        public byte[] Body { get; }

        public IReadOnlyDictionary<string, string> Headers { get; }

        // Decoded on first use; a race only decodes twice.
        public string Text => text ??= Decode(Body, charset);

        /// <summary>
        /// The body is empty even if part of it had arrived. The size-cap failures are the ones
        /// that pass a code and headers.
        /// </summary>
        public static Outcome Failed(WebRequestResult result, string error, long code = 0,
            Dictionary<string, string>? headers = null) =>
            new(result, error, code, [], headers ?? NoHeaders, null);

        private static string Decode(byte[] data, string? charset)
        {
            var encoding = Encoding.UTF8;
            if (!string.IsNullOrEmpty(charset))
            {
                try
                {
                    // A charset may arrive in quotes, which GetEncoding would not recognise.
                    encoding = Encoding.GetEncoding(charset.Trim('"'));
                }
                catch (ArgumentException)
                {
                    // Unknown charset: UTF-8 is the best guess for game services.
                }
            }

            // GetString would keep a byte order mark as a character at the start of the text, so
            // it is skipped: a UTF-8 mark makes start 3. Empty data gives start 0 and an empty
            // string.
            var preamble = encoding.Preamble;
            var start = preamble.Length > 0 && data.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
            return encoding.GetString(data, start, data.Length - start);
        }
    }
}
