using System.Net.Http;
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;

namespace Zeka.Engine.Net;

/// <summary>
/// One GET or POST over HTTP, or a read of a "file://" or "jar:file://PACKAGE!/ENTRY" address, with
/// the response body kept in memory or streamed into a file (<see cref="BodyFile"/>), and bounded
/// by <see cref="BodyLimit"/> when one is given.
/// </summary>
/// <remarks>
/// The transfer runs in the background. Its outcome (<see cref="IsDone"/>, <see cref="Error"/>,
/// <see cref="StatusCode"/>, <see cref="Bytes"/>) is published in one step once the whole body has
/// arrived or the transfer failed, so a frame task that sees <see cref="IsDone"/> also sees the
/// complete, consistent result. Only <see cref="DownloadProgress"/> moves while the transfer runs.
/// Failures never throw at the caller: they set <see cref="Error"/> and end the request.
/// </remarks>
public sealed class WebRequest : IFrameAwaitable, IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    // Progress of a body of unknown length: received / (received + this), so it grows with every
    // byte but stays below 1 until the transfer is complete.
    private const float UnknownLengthScale = 64 * 1024;

    private readonly List<KeyValuePair<string, string>> m_Headers = new();
    private byte[]? m_UploadBytes;
    private int m_Timeout;
    private long? m_BodyLimit;
    private string? m_BodyFile;
    private readonly Lock m_PublishGate = new();
    private string? m_HeaderError;
    private WebRequestOperation? m_Operation;
    private WebRequestResult? m_Result;
    private CancellationTokenSource? m_Cancel;
    private volatile bool m_AbortRequested;
    private bool m_Disposed;
    private string? m_Text;
    private long m_Received;
    private long m_Length = -1;
    private int m_PendingStatus;

    public WebRequest(string url, string method = MethodGet)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        if (!HttpHeaderRules.IsValidName(method))
        {
            throw new ArgumentException("Not an HTTP method: " + method, nameof(method));
        }

        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url, MethodGet);

    /// <summary>A POST whose body is exactly these bytes, with no content type unless a header gives one.</summary>
    public static WebRequest Post(string url, byte[] body) => new(url, MethodPost) { UploadBytes = body };

    /// <summary>A POST of the UTF-8 bytes of <paramref name="bodyText"/>.</summary>
    public static WebRequest Post(string url, string bodyText) => Post(url, Encoding.UTF8.GetBytes(bodyText));

    public string Url { get; }

    public string Method { get; }

    /// <summary>The raw body to upload, or null for none.</summary>
    public byte[]? UploadBytes
    {
        get => m_UploadBytes;
        set
        {
            ThrowIfSent();
            m_UploadBytes = value;
        }
    }

    /// <summary>Seconds the whole transfer may take, body included; 0 waits for ever.</summary>
    public int Timeout
    {
        get => m_Timeout;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            m_Timeout = value;
        }
    }

    /// <summary>
    /// The most bytes the response body may have, or null for no limit. A longer body fails the
    /// request with an error text that says so, and no byte past the limit is kept.
    /// </summary>
    public long? BodyLimit
    {
        get => m_BodyLimit;
        set
        {
            ThrowIfSent();
            if (value is long limit)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(limit);
            }

            m_BodyLimit = value;
        }
    }

    /// <summary>
    /// A file to stream the body into in place of memory (its folder is created), or null. The file
    /// is replaced only when the request succeeds; a failed request leaves it as it was. With a body
    /// file, <see cref="Bytes"/> stays empty and <see cref="BodyMd5"/> gives the body's digest.
    /// </summary>
    public string? BodyFile
    {
        get => m_BodyFile;
        set
        {
            ThrowIfSent();
            m_BodyFile = value;
        }
    }

    /// <summary>The headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => m_Headers;

    public bool IsSent => m_Operation is not null;

    /// <summary>True once the response is complete or the request failed, was aborted or timed out.</summary>
    public bool IsDone => Volatile.Read(ref m_Result) is not null;

    /// <summary>Empty on success; set for network failures, time-outs and statuses of 400 and above.</summary>
    public string Error => Volatile.Read(ref m_Result)?.Error ?? string.Empty;

    /// <summary>The HTTP status, or 0 while in flight, when no response came, and for file reads.</summary>
    public int StatusCode => Volatile.Read(ref m_Result)?.StatusCode ?? 0;

    /// <summary>The response body; empty until done, after a failure, for an error status and with a body file.</summary>
    public byte[] Bytes => Volatile.Read(ref m_Result)?.Bytes ?? [];

    /// <summary>The length of the body received, in memory or in the body file; 0 until done and after a failure.</summary>
    public long BodyLength => Volatile.Read(ref m_Result)?.BodyLength ?? 0;

    /// <summary>The lowercase hexadecimal MD5 of a body streamed into <see cref="BodyFile"/>; empty otherwise.</summary>
    public string BodyMd5 => Volatile.Read(ref m_Result)?.BodyMd5 ?? string.Empty;

    /// <summary>The body as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text
    {
        get
        {
            WebRequestResult? result = Volatile.Read(ref m_Result);
            if (result is null)
            {
                return string.Empty;
            }

            return m_Text ??= DecodeUtf8(result.Bytes);
        }
    }

    /// <summary>0 to 1; 0 until the first byte when the length is unknown, 1 once a body is complete.</summary>
    public float DownloadProgress
    {
        get
        {
            WebRequestResult? result = Volatile.Read(ref m_Result);
            if (result is not null)
            {
                return result.Progress;
            }

            long received = Interlocked.Read(ref m_Received);
            if (received <= 0)
            {
                return 0f;
            }

            long length = Interlocked.Read(ref m_Length);
            return length > 0
                ? Math.Min(1f, (float)((double)received / length))
                : received / (received + UnknownLengthScale);
        }
    }

    /// <summary>Sets a header; setting a name again replaces its value in its first place.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();

        if (!HttpHeaderRules.IsValidName(name) || !HttpHeaderRules.IsValidValue(value))
        {
            // The value may be a token: never write it to the log.
            m_HeaderError ??= "Invalid request header '" + Sanitize(name) + "'";
            EngineLog.Error("WebRequest: " + m_HeaderError + "; the request will not be sent");
            return;
        }

        if (HttpHeaderRules.IsComputed(name))
        {
            EngineLog.Warning("WebRequest: Content-Length comes from the uploaded bytes; the given value is ignored");
        }

        int index = m_Headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            m_Headers[index] = new KeyValuePair<string, string>(m_Headers[index].Key, value);
        }
        else
        {
            m_Headers.Add(new KeyValuePair<string, string>(name, value));
        }
    }

    /// <summary>Starts the transfer in the background. A frame task yields the result (or this request) to wait.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Operation is not null)
        {
            EngineLog.Warning("WebRequest: Send called again; the first transfer goes on");
            return m_Operation;
        }

        m_Operation = new WebRequestOperation(this);
        Start();
        return m_Operation;
    }

    /// <summary>Stops the transfer; the request is done at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (m_Operation is null || IsDone)
        {
            return;
        }

        m_AbortRequested = true;
        Publish(new WebRequestResult(0, WebRequestErrors.Aborted, [], DownloadProgress));
        try
        {
            m_Cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended meanwhile.
        }
    }

    /// <summary>Aborts a transfer still in flight; the result stays readable.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        Abort();
        m_Disposed = true;
    }

    internal void ReportStatus(int status) => Volatile.Write(ref m_PendingStatus, status);

    internal void ReportLength(long length) => Interlocked.Exchange(ref m_Length, length);

    internal void ReportReceived(int count) => Interlocked.Add(ref m_Received, count);

    private void Start()
    {
        if (m_HeaderError is not null)
        {
            Fail(m_HeaderError);
            return;
        }

        if (LocalContentReader.IsPackageAddress(Url) || LocalContentReader.IsFileAddress(Url))
        {
            if (Method != MethodGet)
            {
                Fail("Method " + Method + " cannot be used with a file address");
                return;
            }

            bool package = LocalContentReader.IsPackageAddress(Url);
            Run((body, token) => package
                ? LocalContentReader.ReadPackageEntryAsync(Url, body, token)
                : LocalContentReader.ReadFileAsync(Url, body, token));
            return;
        }

        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri))
        {
            Fail("Invalid URL");
            return;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Fail("Unsupported protocol: " + uri.Scheme);
            return;
        }

        HttpRequestMessage? message = HttpTransfer.TryBuildMessage(this, uri, out string error);
        if (message is null)
        {
            Fail(error);
            return;
        }

        Run((body, token) => HttpTransfer.RunAsync(this, message, body, token));
    }

    private void Run(Func<ResponseBody, CancellationToken, Task<WebRequestResult>> transfer)
    {
        var cancel = new CancellationTokenSource();
        // Beyond the timer's range (about 24 days) a time-out is the same as none.
        if (m_Timeout > 0 && m_Timeout <= int.MaxValue / 1000)
        {
            cancel.CancelAfter(m_Timeout * 1000);
        }

        m_Cancel = cancel;
        // In flight until the transfer task ends, so a headless player paces its frames meanwhile.
        PendingRealWork work = World.Current.RealWork.Begin();
        _ = Task.Run(async () =>
        {
            using (work)
            {
                await RunAsync(transfer, cancel).ConfigureAwait(false);
            }
        });
    }

    private async Task RunAsync(Func<ResponseBody, CancellationToken, Task<WebRequestResult>> transfer, CancellationTokenSource cancel)
    {
        using var body = new ResponseBody(this, m_BodyLimit, m_BodyFile);
        WebRequestResult result;
        try
        {
            result = await transfer(body, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception) when (cancel.IsCancellationRequested)
        {
            string reason = m_AbortRequested ? WebRequestErrors.Aborted : WebRequestErrors.TimedOut;
            result = new WebRequestResult(Volatile.Read(ref m_PendingStatus), reason, [], DownloadProgress);
        }
        catch (ResponseBodyException ex)
        {
            result = new WebRequestResult(Volatile.Read(ref m_PendingStatus), ex.Message, [], DownloadProgress);
        }
        catch (Exception ex)
        {
            result = new WebRequestResult(Volatile.Read(ref m_PendingStatus), WebRequestErrors.Describe(ex), [], DownloadProgress);
        }
        finally
        {
            m_Cancel = null;
            cancel.Dispose();
        }

        Publish(result, body);
    }

    private void Fail(string error) => Publish(new WebRequestResult(0, error, [], 0f));

    // The first outcome wins: an abort is not overwritten by the transfer it stopped. A body file
    // takes the target's name under the same lock, so it is there exactly when the request succeeded,
    // and the transfer's own outcome is published only once its partial file is gone.
    private void Publish(WebRequestResult result, ResponseBody? body = null)
    {
        lock (m_PublishGate)
        {
            if (m_Result is null && body is not null && result.Error.Length == 0)
            {
                try
                {
                    body.CommitFile();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    result = new WebRequestResult(result.StatusCode, "Cannot write the body file " + m_BodyFile + ": " + ex.Message, [], result.Progress);
                }
            }

            body?.Dispose();
            if (m_Result is null)
            {
                Volatile.Write(ref m_Result, result);
            }
        }
    }

    private void ThrowIfSent()
    {
        if (m_Operation is not null)
        {
            throw new InvalidOperationException("The request was already sent");
        }
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(span.StartsWith(bom) ? span[bom.Length..] : span);
    }

    private static string Sanitize(string name) => name.Length > 64 || !HttpHeaderRules.IsValidValue(name)
        ? "(unprintable name)"
        : name;
}
