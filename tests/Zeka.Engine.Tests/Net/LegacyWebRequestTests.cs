/*
 * Runs LegacyWebRequest against a local HTTP server. The constructor starts the request, so tests
 * build one, poll isDone through Wait, and then compare what the server recorded with what the
 * request reports. An address alone gives a GET, while a form or a byte body gives a POST.
 * Failures are read from error instead of being caught as exceptions, and the last test waits by
 * yielding the request from a frame task.
 */
using System.Collections;
using System.Text;
using Zeka.Engine.Net;
using Zeka.Engine.Scene;
using Zeka.Testing.Http;

namespace Zeka.Engine.Tests.Net;

public sealed class LegacyWebRequestTests
{
    /// <summary>
    /// Returns the request it was given, so a test can create and await it in one expression;
    /// disposing it stays with the caller.
    /// </summary>
    private static LegacyWebRequest Wait(LegacyWebRequest request)
    {
        Eventually.True(() => request.isDone, "the request is done");
        return request;
    }

    [Fact]
    public void AnAddressAloneIsAGetThatStartsAtOnce()
    {
        // The body starts with a UTF-8 byte order mark, which text leaves out and bytes keeps.
        using var server = LoopbackHttpServer.Answering(200, "OK", [.. Encoding.UTF8.Preamble, .. "héllo"u8.ToArray()]);
        using LegacyWebRequest request = Wait(new LegacyWebRequest(server.Url("/v.txt?x=1")));

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/v.txt?x=1"), (seen.Method, seen.Target));
        Assert.Empty(seen.Body);
        Assert.Null(request.error);
        Assert.Equal("héllo", request.text);
        Assert.Equal([.. Encoding.UTF8.Preamble, .. "héllo"u8.ToArray()], request.bytes);
        Assert.Equal((200, 1f), (request.responseCode, request.progress));
        Assert.Equal(server.Url("/v.txt?x=1"), request.url);
    }

    [Fact]
    public void AFormIsPostedUrlEncodedInItsOrder()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", "ok"u8.ToArray());
        var form = new WebForm();
        form.AddField("name", "a b&c=é");
        form.AddField("level", 3);
        form.AddField("name", "again");
        Wait(new LegacyWebRequest(server.Url("/form"), form));

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(WebForm.ContentType, seen.Header("Content-Type"));
        // A space becomes %20 rather than a plus sign, é becomes its two UTF-8 bytes %C3%A9, and
        // the repeated name is sent twice, each in its place.
        Assert.Equal("name=a%20b%26c%3D%C3%A9&level=3&name=again", Encoding.ASCII.GetString(seen.Body));
    }

    [Fact]
    public void ARawBodyIsPostedWithTheHeadersInTheirOrderAndNoContentTypeOfItsOwn()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", []);
        // The names are not in alphabetical order, so a client that sorted its headers would fail
        // the order check below.
        var headers = new Dictionary<string, string> { ["X-Zulu"] = "z", ["Authorization"] = "Bearer t", ["X-Alpha"] = "a" };
        Wait(new LegacyWebRequest(server.Url("/raw"), [0x00, 0xFF, 0x41], headers));

        ReceivedHttpRequest seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal([0x00, 0xFF, 0x41], seen.Body);
        Assert.Null(seen.Header("Content-Type"));
        Assert.True(seen.IndexOfHeader("X-Zulu") < seen.IndexOfHeader("Authorization") && seen.IndexOfHeader("Authorization") < seen.IndexOfHeader("X-Alpha"));
    }

    [Fact]
    public void FailuresEndTheRequestWithAnErrorAndNoBody()
    {
        using var server = new LoopbackHttpServer();
        server.Answer("/missing", 404, "Not Found", "secret page");
        EndlessBody endless = server.ServeEndless("/endless");
        server.Stall("/stalled");

        using LegacyWebRequest missing = Wait(new LegacyWebRequest(server.Url("/missing")));
        using LegacyWebRequest huge = Wait(new LegacyWebRequest(server.Url("/endless")));
        // Not passed to Wait, because the stalled address gives no answer and the request would
        // not finish by itself.
        using var stalled = new LegacyWebRequest(server.Url("/stalled"));
        using LegacyWebRequest badHeader = Wait(new LegacyWebRequest(server.Url("/missing"), null, new Dictionary<string, string> { ["Bad Name"] = "v" }));
        // While a request is running its error is null, as it is after a success, so isDone has to
        // be checked first.
        Assert.Null(stalled.error);
        // Disposing a running request completes it with its own error, which can still be read
        // afterwards.
        stalled.Dispose();

        // The status line becomes the error, and the page sent with the 404 does not reach text.
        Assert.Equal(("HTTP/1.1 404 Not Found", 404, ""), (missing.error, missing.responseCode, missing.text));
        Assert.Equal("Response body exceeds the limit of " + LegacyWebRequest.MaxBodyBytes + " bytes", huge.error);
        Assert.Empty(huge.bytes);
        // Less than twice the limit was written, which shows that the client stopped reading at
        // the limit instead of draining the body.
        Assert.True(endless.Written < 2 * LegacyWebRequest.MaxBodyBytes);
        Assert.Equal((true, "Request aborted"), (stalled.isDone, stalled.error));
        // A bad header name does not throw from the constructor; it ends the request with an error
        // like any other failure.
        Assert.StartsWith("Invalid request header", badHeader.error, StringComparison.Ordinal);
    }

    private sealed class Fetcher : Behaviour
    {
        public string? Seen { get; private set; }

        public IEnumerator Fetch(string url)
        {
            // The request is disposed when the iterator finishes, so the result is copied into
            // Seen before that.
            using var request = new LegacyWebRequest(url);
            yield return request;
            Seen = request.isDone + " " + request.text;
        }
    }

    [Fact]
    public void AFrameTaskThatYieldsTheRequestResumesWhenItIsDone()
    {
        using var server = LoopbackHttpServer.Answering(200, "OK", "body"u8.ToArray());
        var world = new World();
        World.Current = world;
        Fetcher fetcher = new SceneObject("fetcher", world, null).AddComponent<Fetcher>();
        world.Step(0.02f);
        FrameTask task = fetcher.StartTask(fetcher.Fetch(server.Url("/f")));

        // The frame task advances only when the world is stepped, so the polling condition has to
        // do the stepping.
        Eventually.True(() =>
        {
            world.Step(0.02f);
            return task.IsDone;
        }, "the frame task ends");
        Assert.Equal("True body", fetcher.Seen);
    }
}
