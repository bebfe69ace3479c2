/*
 * Checks that World.RealWork counts a WebRequest from Send until its transfer ends by an answer,
 * an abort or a refused connection. The constructor makes m_World the current world, and the tests
 * then watch PendingCount and IsIdle on it. Peers on the loopback address control the timing: one
 * server holds its reply until told, and one listener never replies.
 */
using System.Net;
using System.Net.Sockets;
using WebRequest = Zeka.Engine.Net.WebRequest;
using Zeka.Engine.Scene;
using Zeka.Testing.Http;

namespace Zeka.Engine.Tests.Net;

/// <summary>A request is real work of the current world from its send until its transfer has ended, however it ends.</summary>
public sealed class WebRequestRealWorkTests : IDisposable
{
    private readonly World m_World = new();
    private readonly TempFolder m_Temp = new();

    public WebRequestRealWorkTests()
    {
        World.Current = m_World;
    }

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public void AnAnsweredRequestAndAFileReadAreInFlightUntilDone()
    {
        // The handler waits on this before replying, which keeps the transfer open long enough to
        // see a count of 1.
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, _) =>
        {
            await release.Task;
            await HttpReply.FullAsync(stream, 200, "OK", "late"u8.ToArray());
        });
        using var request = WebRequest.Get(server.Url("/slow"));
        // Creating a request counts as nothing; the work begins with Send.
        Assert.True(m_World.RealWork.IsIdle);

        request.Send();
        Eventually.True(() => server.Requests.Count == 1, "the server has the request");
        Assert.Equal(1, m_World.RealWork.PendingCount);
        release.SetResult();
        Eventually.True(() => m_World.RealWork.IsIdle, "the transfer ended");
        Assert.Equal("late", request.Text);

        string file = m_Temp["a.txt"];
        File.WriteAllText(file, "local");
        // Here the address is built through Uri, so the path arrives in escaped form.
        using var read = WebRequest.Get(new Uri(file).AbsoluteUri);
        read.Send();
        // Both conditions are awaited together, so the test does not depend on which of them turns
        // true first.
        Eventually.True(() => read.IsDone && m_World.RealWork.IsIdle, "the read ended");
        Assert.Equal("local", read.Text);
    }

    [Fact]
    public void AnAbortedRequestAndARefusedOneEndTheirWork()
    {
        // Port 0 lets the system pick a free port. The system completes the connection for a
        // listening socket, but no code accepts it or answers, so the request stays open until
        // Abort.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var stalled = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/never");
        stalled.Send();
        // Read straight after Send with no wait, so the count must already have risen when Send
        // returns.
        Assert.Equal(1, m_World.RealWork.PendingCount);
        stalled.Abort();
        Eventually.True(() => m_World.RealWork.IsIdle, "the aborted transfer ended");

        // This relies on nothing listening on port 9 of the machine that runs the test.
        using var refused = WebRequest.Get("http://127.0.0.1:9/refused");
        refused.Send();
        Eventually.True(() => refused.IsDone && m_World.RealWork.IsIdle, "the refused transfer ended");
        Assert.NotEqual(string.Empty, refused.Error);

        // Refused before any transfer starts: nothing was in flight.
        using var invalid = WebRequest.Get("ftp://127.0.0.1/x");
        invalid.Send();
        Assert.True(invalid.IsDone);
        Assert.True(m_World.RealWork.IsIdle);
    }
}
