using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using WebRequest = Zeka.Engine.Net.WebRequest;
using Zeka.Engine.Scene;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class RequestWaitTests
{
    /// <summary>
    /// A headless player steps frames of 1/60 s as fast as it can: a stalled request must not be
    /// given up before its limit has passed in real time as well.
    /// </summary>
    [Fact]
    public void AFastFrameLoopDoesNotGiveUpBeforeTheLimitPassesInRealTime()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var world = new World();
        using WebRequest request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/stalled");
        request.Send();
        RequestWait wait = RequestWait.UntilStalled(request, world.Time, 0.5f);
        IEnumerator routine = wait.Run();

        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < 120 && clock.Elapsed < TimeSpan.FromSeconds(0.3); frame++)
        {
            world.Step(1f / 60f);
            Assert.True(routine.MoveNext(), "given up after " + world.Time.UnscaledTime + " s of frames but only " + clock.Elapsed + " of real time");
        }

        Assert.False(wait.TimedOut);
        Thread.Sleep(TimeSpan.FromSeconds(0.6) - clock.Elapsed);
        world.Step(1f / 60f);
        Assert.False(routine.MoveNext());
        Assert.True(wait.TimedOut);
    }
}
