using System.Collections;
using System.Net;
using System.Net.Sockets;
using WebRequest = Zeka.Engine.Net.WebRequest;
using Zeka.Engine.Scene;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class RequestWaitTests
{
    /// <summary>
    /// The limit is game time alone: against a server that accepts but never answers, frames of
    /// 1/60 s stepped with no pause give up at the frame that reaches the limit, and not before.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, 2f)]
    public void ASilentServerIsGivenUpWhenTheLimitPassesOnTheGameClock(bool untilStalled, float seconds)
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var world = new World();
        using WebRequest request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/silent");
        request.Send();
        RequestWait wait = untilStalled
            ? RequestWait.UntilStalled(request, world.Time, seconds)
            : RequestWait.Within(request, world.Time, seconds);
        IEnumerator routine = wait.Run();
        Assert.True(routine.MoveNext());

        int frames = 0;
        while (routine.MoveNext())
        {
            world.Step(1f / 60f);
            frames++;
            Assert.True(frames < 1000, "never given up");
        }

        Assert.True(wait.TimedOut);
        Assert.Equal((int)Math.Ceiling(seconds * 60 - 1e-3), frames);
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
    }
}
