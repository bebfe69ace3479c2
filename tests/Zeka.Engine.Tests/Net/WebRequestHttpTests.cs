/*
 * Exercises WebRequest over HTTP on the local machine: what goes out, what comes back, progress,
 * time-outs, aborts and refused input. Tests configure a request, send it, poll IsDone or the
 * progress through Eventually, and compare the result with what the server recorded. Where timing
 * matters, the handler waits on a TaskCompletionSource that the test sets, so the test can look at
 * a request halfway through. Failures are reported through Error, which is an empty string on
 * success; only changing a request after Send throws.
 */
using System.Net.Sockets;
using System.Text;
using Zeka.Engine.Net;
using Zeka.Testing.Http;

namespace Zeka.Engine.Tests.Net;

public sealed class WebRequestHttpTests
{
    /// <summary>
    /// Contains bytes that are not valid UTF-8, such as 0xFF, so a body that passed through text on
    /// its way would arrive changed.
    /// </summary>
    private static readonly byte[] s_RawBody = [0x00, 0xFF, 0xC3, 0x28, (byte)'a', 0x0D, 0x0A, 0x7F];

    /// <summary>
    /// Returns the same request, so creating, sending and waiting fit into one using declaration.
    /// </summary>
    private static WebRequest SendAndWait(WebRequest request)
    {
        request.Send();
        Eventually.True(() => request.IsDone, "the request is done");
        return request;
    }

    [Fact]
    public void GetSendsHeadersInOrderAndKeepsTheBodyInMemory()
    {
        // The leading byte order mark must survive in Bytes but be left out of Text.
        byte[] body = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("héllo ✓ {\"a\":1}")];
        using var server = LoopbackHttpServer.Answering(200, "OK", body);

        using var request = WebRequest.Get(server.Url("/list/files.txt?v=3"));
        request.SetRequestHeader("X-Zulu", "1");
        request.SetRequestHeader("Authorization", "Bearer t0ken");
        request.SetRequestHeader("X-Alpha", "2");
        // Differs from the first header only in case, so it replaces that value and keeps its
        // place: X-Zulu arrives as 3, still ahead of Authorization.
        request.SetRequestHeader("x-zulu", "3");
        SendAndWait(request);

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/list/files.txt?v=3", seen.Target);
        Assert.True(seen.IndexOfHeader("X-Zulu") < seen.IndexOfHeader("Authorization"));
        Assert.True(seen.IndexOfHeader("Authorization") < seen.IndexOfHeader("X-Alpha"));
        Assert.Equal("3", seen.Header("X-Zulu"));
        Assert.Null(seen.Header("Content-Type"));
        Assert.Empty(seen.Body);

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("héllo ✓ {\"a\":1}", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void PostUploadsRawBytesAndPutsContentHeadersOnTheBody()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", Encoding.UTF8.GetBytes("order-42|x"));

        using var request = WebRequest.Post(server.Url("/pay"), s_RawBody);
        request.SetRequestHeader("X-First", "a");
        // Set between two other headers; it has to reach the server unchanged, and X-First and
        // X-Second must keep their order around it.
        request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        request.SetRequestHeader("X-Second", "b");
        request.Timeout = 8;
        SendAndWait(request);

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(s_RawBody, seen.Body);
        Assert.Equal("application/json;charset=utf-8", seen.Header("Content-Type"));
        Assert.Equal(s_RawBody.Length.ToString(), seen.Header("Content-Length"));
        Assert.True(seen.IndexOfHeader("X-First") < seen.IndexOfHeader("X-Second"));
        Assert.Equal("order-42|x", request.Text);
        Assert.Equal(string.Empty, request.Error);
    }

    [Fact]
    public void PostWithoutContentTypeSendsNoneOfItsOwn()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", []);
        // A string body is sent as its UTF-8 bytes, and no Content-Type is added on the caller's
        // behalf.
        using var request = SendAndWait(WebRequest.Post(server.Url("/"), "{\"k\":\"v\"}"));

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Null(seen.Header("Content-Type"));
        Assert.Equal("{\"k\":\"v\"}", Encoding.UTF8.GetString(seen.Body));
        Assert.Empty(request.Bytes);
        Assert.Equal(string.Empty, request.Text);
    }

    /// <summary>
    /// 399 is the last status that counts as success. For an error status, the message repeats the
    /// status line.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", "")]
    [InlineData(204, "No Content", "")]
    [InlineData(399, "Whatever", "")]
    [InlineData(404, "Not Found", "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", "HTTP/1.1 500 Internal Server Error")]
    public void StatusesOf400AndAboveSetTheErrorAndKeepNoBody(int status, string reason, string expectedError)
    {
        // HTTP allows no body in a 204 response, so that case sends none.
        using var server = LoopbackHttpServer.Answering(status, reason, status == 204 ? [] : Encoding.UTF8.GetBytes("reply"));
        using var request = SendAndWait(WebRequest.Get(server.Url("/")));

        Assert.Equal(expectedError, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(status is 204 or >= 400 ? string.Empty : "reply", request.Text);
        // Comparing characters with bytes works here because the reply is plain ASCII: 5 and 5 for
        // a success, 0 and 0 otherwise.
        Assert.Equal(request.Text.Length, request.BodyLength);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        // The request is accepted and read but gets no reply, so only the time-out can end it.
        using var server = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        using var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = 1;
        request.Send();

        // Send returns without waiting for the server.
        Assert.False(request.IsDone);
        Eventually.True(() => request.IsDone, "the time-out ends the request");
        Assert.Equal("Request timeout", request.Error);
        // No response head arrived, so there is no status to report.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void TimeOutDuringTheBodyPublishesNoPartialBody()
    {
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // Ten bytes are declared and four sent, which leaves the progress at 4 / 10 = 0.4.
            await HttpReply.WriteHeadAsync(stream, 200, "OK", 10);
            await HttpReply.WriteAsync(stream, Encoding.ASCII.GetBytes("half"));
            await Task.Delay(Timeout.Infinite, token);
        });
        using var request = WebRequest.Get(server.Url("/stall"));
        request.Timeout = 1;
        request.Send();

        // Progress above zero proves that the head and part of the body have arrived, which gives
        // the checks below their meaning.
        Eventually.True(() => request.DownloadProgress > 0f, "the first bytes arrive");
        Assert.False(request.IsDone);
        // Status and body are published only when the request ends, although the client has
        // already received the head.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);

        Eventually.True(() => request.IsDone, "the time-out ends the request");
        Assert.Equal("Request timeout", request.Error);
        // Unlike a time-out before the head, this one reports the status that was received.
        Assert.Equal(200, request.StatusCode);
        Assert.Empty(request.Bytes);
        // A small range instead of an exact value, since 0.4 has no exact float form.
        Assert.InRange(request.DownloadProgress, 0.39f, 0.41f);
    }

    [Fact]
    public void RefusedConnectionIsANetworkError()
    {
        // Binds a free port and closes it again, which yields a port where nothing is listening.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = SendAndWait(WebRequest.Get("http://127.0.0.1:" + port + "/"));

        // Only the start of the message is fixed, so the test does not depend on the text after
        // it.
        Assert.StartsWith("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void ProgressWithAKnownLengthFollowsTheBytes()
    {
        var secondHalf = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            await HttpReply.WriteHeadAsync(stream, 200, "OK", 8);
            await HttpReply.WriteAsync(stream, Encoding.ASCII.GetBytes("abcd"));
            // Holds the second half back until the test has seen the first half reported.
            await secondHalf.Task.WaitAsync(token);
            await HttpReply.WriteAsync(stream, Encoding.ASCII.GetBytes("efgh"));
        });
        using var request = WebRequest.Get(server.Url("/"));
        WebRequestOperation operation = request.Send();

        Eventually.True(() => operation.Progress > 0f, "half the body arrives");
        // 4 of 8 bytes is exactly 0.5 in a float, so plain equality is enough.
        Assert.Equal(0.5f, operation.Progress);
        Assert.False(operation.IsDone);

        secondHalf.SetResult();
        Eventually.True(() => operation.IsDone, "the body is complete");
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("abcdefgh", request.Text);
    }

    [Fact]
    public void ProgressWithAnUnknownLengthStaysZeroUntilTheFirstByte()
    {
        // These three signals stop the response after the head and again after the first 1000
        // bytes, so each stage can be checked by itself.
        var firstBytes = new TaskCompletionSource();
        var rest = new TaskCompletionSource();
        var headSent = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            await HttpReply.WriteHeadAsync(stream, 200, "OK", contentLength: null);
            headSent.SetResult();
            await firstBytes.Task.WaitAsync(token);
            await HttpReply.WriteAsync(stream, new byte[1000]);
            await rest.Task.WaitAsync(token);
            await HttpReply.WriteAsync(stream, new byte[500]);
        });
        using var request = WebRequest.Get(server.Url("/"));
        request.Send();

        Eventually.True(() => headSent.Task.IsCompleted, "the head is sent");
        // The signal says only that the server wrote the head; the pause gives the client time to
        // take it in.
        Thread.Sleep(100);
        Assert.Equal(0f, request.DownloadProgress);

        firstBytes.SetResult();
        Eventually.True(() => request.DownloadProgress > 0f, "the first bytes arrive");
        float partial = request.DownloadProgress;
        // With no total to divide by, the value is only required to lie between the two ends; 1 is
        // kept for completion.
        Assert.InRange(partial, 0.001f, 0.999f);

        rest.SetResult();
        Eventually.True(() => request.IsDone, "the connection closes");
        Assert.Equal(1f, request.DownloadProgress);
        // The closing connection ends the body, which must hold both parts: 1000 + 500 bytes.
        Assert.Equal(1500, request.Bytes.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AbortOrDisposeEndsARequestInFlightAtOnce(bool dispose)
    {
        using var server = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        var request = WebRequest.Get(server.Url("/"));
        request.Send();
        // Makes sure that the request is really in flight, rather than ended before it was sent.
        Eventually.True(() => server.Requests.Count == 1, "the server has the request");

        if (dispose)
        {
            request.Dispose();
        }
        else
        {
            request.Abort();
        }

        // Checked without waiting: the request is done by the time Abort or Dispose returns.
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(0, request.StatusCode);
        // Gives the cancelled transfer time to unwind in the background; its own outcome must not
        // replace the abort error.
        Thread.Sleep(100);
        Assert.Equal("Request aborted", request.Error);
        // In the dispose case this is the second call, which must do no harm.
        request.Dispose();
    }

    /// <summary>
    /// Covers an address that does not parse, a scheme that is not supported and two bad header
    /// names. The name with a line break is replaced by a placeholder in the message, while the one
    /// with a space is shown as given.
    /// </summary>
    [Theory]
    [InlineData("not an address", null, "Invalid URL")]
    [InlineData("ftp://127.0.0.1/x", null, "Unsupported protocol: ftp")]
    [InlineData("http://127.0.0.1:{port}/", "X-Evil\r\nInjected", "Invalid request header '(unprintable name)'")]
    [InlineData("http://127.0.0.1:{port}/", "Bad Name", "Invalid request header 'Bad Name'")]
    public void BadInputEndsTheRequestWithAnErrorAndSendsNothing(string url, string? headerName, string expectedError)
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", []);
        // Attribute arguments must be constants, so the port, known only at run time, is filled in
        // here.
        using var request = WebRequest.Get(url.Replace("{port}", server.Port.ToString()));
        if (headerName is not null)
        {
            request.SetRequestHeader(headerName, "v");
            // A valid header after the bad one does not clear the error.
            request.SetRequestHeader("X-Fine", "v");
        }

        request.Send();

        // Done as soon as Send returns, because the input is refused before any connection is
        // made.
        Assert.True(request.IsDone);
        Assert.StartsWith(expectedError, request.Error);
        Assert.Equal(0, request.StatusCode);
        // Leaves time for a request sent by mistake to reach the server before the check that none
        // did.
        Thread.Sleep(100);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void HeaderValueWithALineBreakIsRefusedWithoutLoggingTheValue()
    {
        var log = new Zeka.Engine.Platform.MemoryLogSink();
        LogCapture.Add(log);
        try
        {
            // No server is needed: the header is refused before the address is used.
            using var request = WebRequest.Get("http://127.0.0.1:1/");
            request.SetRequestHeader("Authorization", "secret\r\nX-Injected: 1");
            request.Send();

            // The message may name the header but not its value, which can be a credential; the
            // log is held to the same rule.
            Assert.Equal("Invalid request header 'Authorization'", request.Error);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
        }
        finally
        {
            // Takes the sink out even when an assertion fails, so it does not collect lines from
            // other tests.
            Zeka.Engine.Platform.EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void SettingsAreFixedOnceSent()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", []);
        using var request = WebRequest.Get(server.Url("/"));
        WebRequestOperation first = request.Send();

        // A second Send returns the running operation and starts nothing new, which the single
        // recorded request at the end confirms.
        Assert.Same(first, request.Send());
        // Settings are locked from Send onwards, so a late change throws instead of being silently
        // ignored.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 3);
        Eventually.True(() => request.IsDone, "the request is done");
        Assert.Single(server.Requests);
    }
}
