using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP request (GET, POST, PUT, DELETE, ...) run on a worker by HttpClient. <see cref="Send"/> returns an
/// async operation; completion, progress and the reply are published on the main thread once per frame, so a
/// caller sees them change only between frames. Disposing a running request aborts it.
/// </summary>
public class WebRequest : IDisposable
{
    const int BufferSize = 64 * 1024;
    const long MaxErrorBodyBytes = 1 << 20;

    static HttpClient? s_Client, s_UploadClient;
    static readonly List<WebRequest> s_Running = new();
    static readonly List<WebRequest> s_PollScratch = new();

    readonly Dictionary<string, string> m_Headers = new(StringComparer.OrdinalIgnoreCase);
    readonly CancellationTokenSource m_Abort = new();
    byte[]? m_Upload;
    string? m_UploadContentType;
    Task<Outcome>? m_Task;
    WebRequestOperation? m_Operation;
    Outcome? m_Outcome;
    bool m_Disposed;

    // written by the worker, read by the main thread when it publishes
    long m_Received;
    long m_Expected = -1;
    long m_Sent;
    int m_ReplyStarted;

    float m_DownloadProgress;
    float m_UploadProgress;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method.ToUpperInvariant();
        Timeout = DefaultTimeout;
        IdleTimeout = DefaultIdleTimeout;
        MaxBodyBytes = DefaultMaxBodyBytes;
        MaxDownloadBytes = DefaultMaxDownloadBytes;
    }

    public const float DefaultIdleTimeoutSeconds = 15f;
    public const long DefaultMaxBodyBytesValue = 64L << 20;
    public const long DefaultMaxDownloadBytesValue = 512L << 20;
    static float s_DefaultIdleTimeout = DefaultIdleTimeoutSeconds;
    static long s_DefaultMaxBodyBytes = DefaultMaxBodyBytesValue;
    static long s_DefaultMaxDownloadBytes = DefaultMaxDownloadBytesValue;

    /// <summary>Seconds new requests wait for the next bytes of a reply before they fail ("Request timeout").</summary>
    public static float DefaultIdleTimeout
    {
        get => s_DefaultIdleTimeout;
        set => s_DefaultIdleTimeout = float.IsFinite(value) && value > 0f ? value : DefaultIdleTimeoutSeconds;
    }

    /// <summary>The largest reply body new requests keep in memory (64 MiB unless set).</summary>
    public static long DefaultMaxBodyBytes
    {
        get => s_DefaultMaxBodyBytes;
        set => s_DefaultMaxBodyBytes = value > 0 ? Math.Min(value, Array.MaxLength) : DefaultMaxBodyBytesValue;
    }

    /// <summary>The largest reply new requests write to a file (512 MiB unless set).</summary>
    public static long DefaultMaxDownloadBytes
    {
        get => s_DefaultMaxDownloadBytes;
        set => s_DefaultMaxDownloadBytes = value > 0 ? value : DefaultMaxDownloadBytesValue;
    }

    /// <summary>The timeout new requests start with, in seconds; a request that hangs must not wait for ever.</summary>
    public static float DefaultTimeout
    {
        get => s_DefaultTimeout;
        set => s_DefaultTimeout = float.IsFinite(value) && value > 0f ? value : DefaultTimeoutSeconds;
    }

    public const float DefaultTimeoutSeconds = 30f;
    static float s_DefaultTimeout = DefaultTimeoutSeconds;

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Delete(string url) => new(url, "DELETE");

    public static WebRequest Post(string url, string text, string contentType = "text/plain; charset=utf-8")
        => WithBody(new WebRequest(url, "POST"), Encoding.UTF8.GetBytes(text), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
        => WithBody(new WebRequest(url, "POST"), body, contentType);

    public static WebRequest Put(string url, string text, string contentType = "text/plain; charset=utf-8")
        => WithBody(new WebRequest(url, "PUT"), Encoding.UTF8.GetBytes(text), contentType);

    public static WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream")
        => WithBody(new WebRequest(url, "PUT"), body, contentType);

    static WebRequest WithBody(WebRequest r, byte[] body, string contentType)
    {
        r.SetUploadBody(body, contentType);
        return r;
    }

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds the whole request may take before it fails as a connection error (<see cref="DefaultTimeout"/> to begin with); 0 waits for ever.</summary>
    public float Timeout { get; set; }

    /// <summary>Seconds the request may wait for the next bytes of the reply; 0 waits as long as <see cref="Timeout"/>.</summary>
    public float IdleTimeout { get; set; }

    /// <summary>A reply body kept in memory past this many bytes fails the request as "Reply too large".</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>A reply written to <see cref="DownloadFilePath"/> past this many bytes fails the request and leaves no file.</summary>
    public long MaxDownloadBytes { get; set; }

    /// <summary>When set, a successful reply's body is written to this file (through a temporary file) instead of memory.</summary>
    public string? DownloadFilePath { get; set; }

    public byte[]? UploadBody => m_Upload;
    public string? UploadContentType => m_UploadContentType;

    public void SetUploadBody(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ThrowIfSent();
        m_Upload = body;
        m_UploadContentType = contentType;
    }

    public void SetUploadText(string text, string contentType = "text/plain; charset=utf-8")
        => SetUploadBody(Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>A request header; "Content-Type" replaces the upload body's type. CR, LF and NUL are refused: they would start headers of their own.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0 || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The header '{Log.Excerpt(name, 60)}' has a CR, LF or NUL in its name or value.", nameof(value));
        ThrowIfSent();
        m_Headers[name] = value;
    }

    public string? GetRequestHeader(string name) => m_Headers.TryGetValue(name, out var v) ? v : null;

    public bool IsSent => m_Operation != null;
    public bool IsDone => m_Outcome != null;
    public bool IsDisposed => m_Disposed;

    public WebRequestResult Result => m_Outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The reply's HTTP status; 0 when there was no reply.</summary>
    public int StatusCode => m_Outcome?.StatusCode ?? 0;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error => m_Outcome?.Error;

    /// <summary>The reply body (empty until done, and when it went to a file).</summary>
    public byte[] Data => m_Outcome?.Data ?? Array.Empty<byte>();

    /// <summary>The reply body as text, decoded by the reply's charset (UTF-8 unless it names another).</summary>
    public string Text
    {
        get
        {
            var o = m_Outcome;
            if (o?.Data == null || o.Data.Length == 0) return "";
            return o.Text ??= Decode(o.Data, GetResponseHeader("Content-Type"));
        }
    }

    public IReadOnlyDictionary<string, string> ResponseHeaders
        => m_Outcome?.Headers ?? (IReadOnlyDictionary<string, string>)new Dictionary<string, string>();

    public string? GetResponseHeader(string name)
        => m_Outcome?.Headers != null && m_Outcome.Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>0 to 1 as of this frame; 1 when done. Stays 0 while the reply's length is unknown.</summary>
    public float DownloadProgress => m_DownloadProgress;

    /// <summary>0 to 1 as of this frame; 1 once the body is sent (or, without a body, once the reply started).</summary>
    public float UploadProgress => m_UploadProgress;

    /// <summary>Body bytes received as of this frame.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>Starts the request. Each request is sent once.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Operation != null) throw new InvalidOperationException("The web request has already been sent.");
        m_Operation = new WebRequestOperation(this);
        var token = m_Abort.Token;
        m_Task = Task.Run(() => RunGuardedAsync(token));
        s_Running.Add(this);
        return m_Operation;
    }

    /// <summary>Stops a running request at once: it is done, a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (m_Operation == null || m_Outcome != null) return;
        m_Abort.Cancel();
        s_Running.Remove(this);
        Publish(Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted"));
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        Abort();
        m_Disposed = true;
        GC.SuppressFinalize(this);
    }

    void ThrowIfSent()
    {
        if (m_Operation != null) throw new InvalidOperationException("The web request has already been sent.");
    }

    // ---- worker side ----

    async Task<Outcome> RunGuardedAsync(CancellationToken abort)
    {
        using var timeout = Timeout > 0f ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        try
        {
            return await RunAsync(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested || m_IdleExpired)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (ReplyTooLargeException ex)
        {
            return Outcome.Failed(WebRequestResult.DataProcessingError, ex.Message);
        }
        catch (HttpRequestException ex)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, ConnectionErrorText(ex));
        }
        catch (IOException ex)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Receiving data failed: {ex.Message}");
        }
        catch (Exception ex)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"{ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            m_Idle?.Dispose();
            m_Idle = null;
        }
    }

    /// <summary>The work of the request on the worker; a bundle download adds its cache around it.</summary>
    private protected virtual Task<Outcome> RunAsync(CancellationToken token) => ExchangeAsync(token, DownloadFilePath, true);

    /// <summary>
    /// Sends the request and takes the reply. With a file path, a successful body goes to path + ".part" and,
    /// when <paramref name="moveIntoPlace"/>, is then renamed to the path; a failure leaves no file behind.
    /// </summary>
    private protected async Task<Outcome> ExchangeAsync(CancellationToken token, string? filePath, bool moveIntoPlace)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            return Outcome.Failed(WebRequestResult.ConnectionError, "Malformed URL");
        if (uri.IsFile) return await ReadLocalFileAsync(uri, token, filePath, moveIntoPlace).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Unsupported protocol '{uri.Scheme}'");

        // An upload follows its redirects itself, and only on its own host: a body sent once to a service must not be
        // handed to whatever address that service names, nor over a weaker scheme.
        bool upload = m_Upload != null;
        var message = NewMessage(uri, Method, upload);
        HttpResponseMessage? response = null;
        try
        {
            response = await (upload ? UploadClient : Client).SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            for (int hops = 0; upload && IsRedirect(response) && hops < MaxRedirects; hops++)
            {
                var from = message.RequestUri!;
                var to = response.Headers.Location is { IsAbsoluteUri: true } absolute ? absolute : new Uri(from, response.Headers.Location!);
                int redirect = (int)response.StatusCode;
                var version = response.Version;
                response.Dispose();
                response = null;
                if (RefusedRedirect(from, to) is { } why)
                    return new Outcome(WebRequestResult.ProtocolError, redirect, $"HTTP/{version} {redirect}: the redirect to '{to}' was refused: {why}", null, null);
                // 307 and 308 repeat the request as it was; the others are answered by fetching the new address.
                bool again = redirect is 307 or 308;
                message.Dispose();
                message = NewMessage(to, again ? Method : "GET", again);
                response = await UploadClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            return await TakeReplyAsync(response, token, filePath, moveIntoPlace).ConfigureAwait(false);
        }
        finally
        {
            response?.Dispose();
            message.Dispose();
        }
    }

    async Task<Outcome> TakeReplyAsync(HttpResponseMessage response, CancellationToken token, string? filePath, bool moveIntoPlace)
    {
        Volatile.Write(ref m_ReplyStarted, 1);
        int status = (int)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        Interlocked.Exchange(ref m_Expected, response.Content.Headers.ContentLength ?? -1);
        // Redirects are followed up to the handler's limit; a 3xx that is still the answer is not a success.
        if (status is >= 300 and < 400)
            return new Outcome(WebRequestResult.ProtocolError, status, $"HTTP/{response.Version} {status}: too many redirects, or a redirect that was not followed", null, headers);
        long cap = filePath == null ? MaxBodyBytes : MaxDownloadBytes;
        if (status < 400 && response.Content.Headers.ContentLength is long declared && cap > 0 && declared > cap)
            return Outcome.Failed(WebRequestResult.DataProcessingError, TooLarge(cap));

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (status >= 400)
        {
            var errorBody = await ReadToMemoryAsync(body, token, MaxErrorBodyBytes).ConfigureAwait(false);
            var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
            return new Outcome(WebRequestResult.ProtocolError, status, $"HTTP/{response.Version} {status}{reason}", errorBody, headers);
        }
        if (filePath == null)
        {
            var data = await ReadToMemoryAsync(body, token, MaxBodyBytes, fail: true).ConfigureAwait(false);
            return new Outcome(WebRequestResult.Success, status, null, data, headers);
        }
        var error = await WriteToFileAsync(body, token, filePath, moveIntoPlace).ConfigureAwait(false);
        return error == null
            ? new Outcome(WebRequestResult.Success, status, null, null, headers)
            : new Outcome(WebRequestResult.DataProcessingError, status, error, null, headers);
    }

    async Task<Outcome> ReadLocalFileAsync(Uri uri, CancellationToken token, string? filePath, bool moveIntoPlace)
    {
        Volatile.Write(ref m_ReplyStarted, 1);
        FileStream stream;
        try
        {
            stream = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Cannot read file '{uri.LocalPath}': {ex.Message}");
        }
        await using (stream)
        {
            Interlocked.Exchange(ref m_Expected, stream.Length);
            if (filePath == null)
                return new Outcome(WebRequestResult.Success, 200, null, await ReadToMemoryAsync(stream, token, MaxBodyBytes, fail: true).ConfigureAwait(false), null);
            var error = await WriteToFileAsync(stream, token, filePath, moveIntoPlace).ConfigureAwait(false);
            return new Outcome(error == null ? WebRequestResult.Success : WebRequestResult.DataProcessingError, 200, error, null, null);
        }
    }

    /// <summary>Past <paramref name="limit"/> the rest is dropped, or with <paramref name="fail"/> the request fails as too large.</summary>
    async Task<byte[]> ReadToMemoryAsync(Stream body, CancellationToken token, long limit, bool fail = false)
    {
        if (limit <= 0) limit = long.MaxValue;
        using var memory = new MemoryStream();
        var buffer = new byte[BufferSize];
        int n;
        while ((n = await ReadAsync(body, buffer, token).ConfigureAwait(false)) > 0)
        {
            if (fail && memory.Length + n > limit) throw new ReplyTooLargeException(TooLarge(limit));
            if (memory.Length < limit) memory.Write(buffer, 0, (int)Math.Min(n, limit - memory.Length));
            Interlocked.Add(ref m_Received, n);
            if (!fail && memory.Length >= limit) break; // an endless reply is not read to its end
        }
        return memory.ToArray();
    }

    static string TooLarge(long limit) => $"Reply too large: more than {limit} bytes";

    sealed class ReplyTooLargeException(string message) : Exception(message);

    CancellationTokenSource? m_Idle;
    volatile bool m_IdleExpired;

    /// <summary>One read of the reply, which fails as a timeout when no byte comes within <see cref="IdleTimeout"/>.</summary>
    async ValueTask<int> ReadAsync(Stream body, byte[] buffer, CancellationToken token)
    {
        if (IdleTimeout <= 0f) return await body.ReadAsync(buffer, token).ConfigureAwait(false);
        if (m_Idle == null || !m_Idle.TryReset())
        {
            m_Idle?.Dispose();
            m_Idle = CancellationTokenSource.CreateLinkedTokenSource(token);
        }
        m_Idle.CancelAfter(TimeSpan.FromSeconds(IdleTimeout));
        try
        {
            return await body.ReadAsync(buffer, m_Idle.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            m_IdleExpired = true;
            throw;
        }
    }

    /// <summary>Null on success, else the data-processing error text. Network failures throw as usual.</summary>
    async Task<string?> WriteToFileAsync(Stream body, CancellationToken token, string filePath, bool moveIntoPlace)
    {
        var part = filePath + ".part";
        bool done = false;
        try
        {
            FileStream file;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(part));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"Unable to write data: {ex.Message}";
            }
            await using (file)
            {
                var buffer = new byte[BufferSize];
                long written = 0, cap = MaxDownloadBytes > 0 ? MaxDownloadBytes : long.MaxValue;
                int n;
                while ((n = await ReadAsync(body, buffer, token).ConfigureAwait(false)) > 0)
                {
                    if ((written += n) > cap) return TooLarge(cap);
                    try { await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false); }
                    catch (IOException ex) { return $"Unable to write data: {ex.Message}"; }
                    Interlocked.Add(ref m_Received, n);
                }
            }
            if (moveIntoPlace)
            {
                try { File.Move(part, filePath, true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"Unable to write data: {ex.Message}"; }
            }
            done = true;
            return null;
        }
        finally
        {
            if (!done) TryDelete(part);
        }
    }

    private protected static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    HttpRequestMessage NewMessage(Uri uri, string method, bool withBody)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (withBody && m_Upload != null)
        {
            message.Content = new UploadContent(m_Upload, this);
            if (!string.IsNullOrEmpty(m_UploadContentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", m_UploadContentType);
        }
        foreach (var (name, value) in m_Headers)
        {
            if (IsContentHeader(name))
            {
                if (message.Content == null) continue;
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    static bool IsRedirect(HttpResponseMessage response)
        => (int)response.StatusCode is 301 or 302 or 303 or 307 or 308 && response.Headers.Location != null;

    /// <summary>Why an upload may not follow this redirect, or null: only to the same host and port, or from http up to https.</summary>
    internal static string? RefusedRedirect(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) return $"'{to.Scheme}' is not http or https";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return "an upload over https is not sent on over plain http";
        if (!string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)) return "an upload is not sent on to another host";
        if (from.Scheme == to.Scheme && from.Port != to.Port) return "an upload is not sent on to another port";
        return null;
    }

    static bool IsContentHeader(string name) => name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase) || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    static string ConnectionErrorText(HttpRequestException ex) => ex.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Receiving data failed: the connection closed early",
        HttpRequestError.InvalidResponse => "The destination host sent an invalid reply",
        _ => $"Cannot connect to destination host: {ex.Message}",
    };

    static string Decode(byte[] data, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out var media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try { encoding = Encoding.GetEncoding(media.CharSet.Trim('"')); }
            catch (ArgumentException) { }
        }
        var span = data.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    /// <summary>Redirects followed before the last 3xx reply is taken as the answer (and fails).</summary>
    public const int MaxRedirects = 10;

    static HttpClient Client => s_Client ??= new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = MaxRedirects,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>The client of requests with a body, which look at each redirect before following it.</summary>
    static HttpClient UploadClient => s_UploadClient ??= new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    // ---- main-thread side ----

    void Publish(Outcome outcome)
    {
        m_Outcome = outcome;
        DownloadedBytes = Interlocked.Read(ref m_Received);
        m_DownloadProgress = 1f;
        m_UploadProgress = 1f;
        OnDone(outcome);
        m_Operation!.Finish();
    }

    /// <summary>Main thread, once, just before the operation reports done.</summary>
    private protected virtual void OnDone(Outcome outcome) { }

    void PollOne()
    {
        if (m_Outcome != null) return;
        var task = m_Task!;
        if (task.IsCompleted)
        {
            s_Running.Remove(this);
            Publish(task.IsCompletedSuccessfully
                ? task.Result
                : Outcome.Failed(WebRequestResult.ConnectionError, task.Exception?.InnerException?.Message ?? "Request failed"));
            return;
        }
        long received = Interlocked.Read(ref m_Received);
        long expected = Interlocked.Read(ref m_Expected);
        DownloadedBytes = received;
        if (expected > 0) m_DownloadProgress = Math.Min(0.999f, (float)((double)received / expected));
        if (m_Upload is { Length: > 0 }) m_UploadProgress = (float)((double)Interlocked.Read(ref m_Sent) / m_Upload.Length);
        else if (Volatile.Read(ref m_ReplyStarted) != 0) m_UploadProgress = 1f;
        m_Operation!.Publish(m_DownloadProgress);
    }

    /// <summary>Publishes progress and completions; the loop calls it once per frame on the main thread.</summary>
    internal static void PollAll()
    {
        if (s_Running.Count == 0) return;
        s_PollScratch.Clear();
        s_PollScratch.AddRange(s_Running);
        foreach (var r in s_PollScratch) r.PollOne();
        s_PollScratch.Clear();
    }

    internal static int RunningCount => s_Running.Count;

    /// <summary>Aborts every running request and drops the shared client.</summary>
    internal static void ResetAll()
    {
        foreach (var r in s_Running.ToArray()) r.Abort();
        s_Running.Clear();
        s_Client?.Dispose();
        s_Client = null;
        s_DefaultTimeout = DefaultTimeoutSeconds;
        s_DefaultIdleTimeout = DefaultIdleTimeoutSeconds;
        s_DefaultMaxBodyBytes = DefaultMaxBodyBytesValue;
        s_DefaultMaxDownloadBytes = DefaultMaxDownloadBytesValue;
    }

    /// <summary>What the worker hands to the main thread.</summary>
    private protected sealed class Outcome(WebRequestResult result, int statusCode, string? error, byte[]? data, Dictionary<string, string>? headers)
    {
        public WebRequestResult Result { get; } = result;
        public int StatusCode { get; } = statusCode;
        public string? Error { get; } = error;
        public byte[]? Data { get; } = data;
        public Dictionary<string, string>? Headers { get; } = headers;
        public string? Text { get; set; }

        public static Outcome Failed(WebRequestResult result, string error) => new(result, 0, error, null, null);
    }

    /// <summary>The upload body, written in chunks so its progress can be read.</summary>
    sealed class UploadContent(byte[] body, WebRequest owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            const int chunk = 16 * 1024;
            for (int offset = 0; offset < body.Length; offset += chunk)
            {
                int n = Math.Min(chunk, body.Length - offset);
                await stream.WriteAsync(body.AsMemory(offset, n)).ConfigureAwait(false);
                Interlocked.Add(ref owner.m_Sent, n);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }
}
