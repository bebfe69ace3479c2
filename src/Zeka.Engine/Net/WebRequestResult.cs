namespace Zeka.Engine.Net;

/// <summary>The outcome of one transfer, published in a single step so that readers never see half of it.</summary>
internal sealed class WebRequestResult
{
    public WebRequestResult(int statusCode, string error, byte[] bytes, float progress)
    {
        StatusCode = statusCode;
        Error = error;
        Bytes = bytes;
        Progress = progress;
    }

    public int StatusCode { get; }

    public string Error { get; }

    public byte[] Bytes { get; }

    public float Progress { get; }
}
