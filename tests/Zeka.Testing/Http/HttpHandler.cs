namespace Zeka.Testing.Http;

/// <summary>Answers one request by writing to the connection's stream; the token ends with the server.</summary>
public delegate Task HttpHandler(ReceivedHttpRequest request, Stream stream, CancellationToken token);
