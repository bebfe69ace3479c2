namespace Zeka.Engine.Net;

/// <summary>The outcome of one transfer, published in a single step so that readers never see half of it.</summary>
internal sealed class WebRequestResult
{
    public WebRequestResult(int statusCode, string error, byte[] bytes, float progress)
        : this(statusCode, error, bytes, progress, bytes.LongLength, string.Empty)
    {
    }

    public WebRequestResult(int statusCode, string error, byte[] bytes, float progress, long bodyLength, string bodyMd5)
    {
        StatusCode = statusCode;
        Error = error;
        Bytes = bytes;
        Progress = progress;
        BodyLength = bodyLength;
        BodyMd5 = bodyMd5;
    }

    public int StatusCode { get; }

    public string Error { get; }

    public byte[] Bytes { get; }

    public float Progress { get; }

    /// <summary>The bytes of the body kept: in <see cref="Bytes"/>, or in the body file.</summary>
    public long BodyLength { get; }

    /// <summary>The lowercase hexadecimal MD5 of a body streamed into a file; empty otherwise.</summary>
    public string BodyMd5 { get; }
}
