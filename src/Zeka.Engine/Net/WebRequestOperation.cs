using Zeka.Engine.Scene;

namespace Zeka.Engine.Net;

/// <summary>What <see cref="WebRequest.Send"/> hands back: a frame task yields it to wait for the request.</summary>
public sealed class WebRequestOperation : IFrameAwaitable
{
    internal WebRequestOperation(WebRequest request)
    {
        Request = request;
    }

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public float Progress => Request.DownloadProgress;
}
