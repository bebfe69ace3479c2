namespace Zeka.Engine.Net;

/// <summary>A body that cannot be kept (past its limit, or its file unwritable); the message is the request's error text.</summary>
internal sealed class ResponseBodyException : Exception
{
    public ResponseBodyException(string message)
        : base(message)
    {
    }
}
