using Zeka.Engine.Scene;

namespace Zeka.Engine.Net;

/// <summary>
/// The simple request object older scripts use: created with an address (and optionally a form, or
/// a raw body and headers) it starts at once, a GET without a body and a POST with one. The script
/// polls <see cref="isDone"/> (or a frame task yields the object) and then reads <see cref="text"/>,
/// <see cref="bytes"/> or <see cref="error"/>. The members keep the lower-case names those scripts use.
/// </summary>
/// <remarks>
/// A <see cref="WebRequest"/> does the transfer, so the body is bounded (<see cref="MaxBodyBytes"/>),
/// the whole transfer has a time limit (<see cref="TimeoutSeconds"/>), and nothing here throws once
/// the request exists: failures end it with an error text.
/// </remarks>
public sealed class LegacyWebRequest : IFrameAwaitable, IDisposable
{
    /// <summary>The most bytes a response body may have; a longer one fails the request.</summary>
    public const long MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>Seconds the whole transfer may take.</summary>
    public const int TimeoutSeconds = 120;

    private readonly WebRequest m_Request;

    public LegacyWebRequest(string url)
        : this(url, null, null)
    {
    }

    /// <summary>A POST of the form's fields, URL-encoded.</summary>
    public LegacyWebRequest(string url, WebForm form)
        : this(url, (form ?? throw new ArgumentNullException(nameof(form))).Encode(), null, WebForm.ContentType)
    {
    }

    /// <summary>A POST of these bytes when <paramref name="postData"/> is given, else a GET.</summary>
    public LegacyWebRequest(string url, byte[]? postData)
        : this(url, postData, null)
    {
    }

    /// <summary>As <see cref="LegacyWebRequest(string, byte[])"/>, with headers set in the order the dictionary gives them.</summary>
    public LegacyWebRequest(string url, byte[]? postData, Dictionary<string, string>? headers)
        : this(url, postData, headers, null)
    {
    }

    private LegacyWebRequest(string url, byte[]? postData, Dictionary<string, string>? headers, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        m_Request = new WebRequest(url, postData is null ? WebRequest.MethodGet : WebRequest.MethodPost)
        {
            UploadBytes = postData,
            BodyLimit = MaxBodyBytes,
            Timeout = TimeoutSeconds,
        };
        if (contentType is not null && (headers is null || !headers.Keys.Any(k => string.Equals(k, "Content-Type", StringComparison.OrdinalIgnoreCase))))
        {
            m_Request.SetRequestHeader("Content-Type", contentType);
        }

        if (headers is not null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                m_Request.SetRequestHeader(header.Key, header.Value ?? string.Empty);
            }
        }

        m_Request.Send();
    }

    public string url => m_Request.Url;

    /// <summary>True once the response is complete or the request failed.</summary>
    public bool isDone => m_Request.IsDone;

    /// <summary>0 to 1 as the body arrives.</summary>
    public float progress => m_Request.DownloadProgress;

    /// <summary>The body as UTF-8 text; empty until done and after a failure.</summary>
    public string text => m_Request.Text;

    /// <summary>The body; empty until done and after a failure (to Lua, a string of the raw bytes).</summary>
    public byte[] bytes => m_Request.Bytes;

    /// <summary>Null while in flight and on success; otherwise what went wrong (for an error status, its status line).</summary>
    public string? error => m_Request.IsDone && m_Request.Error.Length > 0 ? m_Request.Error : null;

    /// <summary>The HTTP status once an answer came; 0 before and without one.</summary>
    public int responseCode => m_Request.StatusCode;

    bool IFrameAwaitable.IsDone => m_Request.IsDone;

    /// <summary>Stops a transfer still in flight: the request is done with the error "Request aborted".</summary>
    public void Dispose() => m_Request.Dispose();
}
