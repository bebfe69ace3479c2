/*
 * Checks that a frame task waiting on a web request resumes only when the whole response is there.
 * The server sends half the body and then holds the rest until the test releases it, while the
 * test keeps stepping the world. Downloader runs the request inside its Fetch iterator and records
 * what it sees right after the yield. Both forms of waiting are covered: yielding the request and
 * yielding the operation that Send returns.
 */
using System.Collections;
using System.Text;
using Zeka.Engine.Net;
using Zeka.Engine.Scene;
using Zeka.Testing.Http;

namespace Zeka.Engine.Tests.Net;

public sealed class WebRequestFrameTaskTests
{
    private sealed class Downloader : Behaviour
    {
        public string Url { get; set; } = string.Empty;

        public bool YieldRequestItself { get; set; }

        public bool Resumed { get; private set; }

        public string SeenText { get; private set; } = string.Empty;

        public int SeenStatus { get; private set; }

        public bool SeenDone { get; private set; }

        public IEnumerator Fetch()
        {
            using var request = WebRequest.Get(Url);
            request.Timeout = 8;
            WebRequestOperation operation = request.Send();
            yield return YieldRequestItself ? request : operation;

            // Copied before the iterator ends, because its using statement then disposes the
            // request.
            Resumed = true;
            SeenDone = request.IsDone;
            SeenStatus = request.StatusCode;
            SeenText = request.Text;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FrameTaskResumesOnlyWithTheCompleteResult(bool yieldRequestItself)
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // The declared 11 bytes are split as 4 before the gate and 7 after it, so the request
            // cannot complete until release is set.
            await HttpReply.WriteHeadAsync(stream, 200, "OK", 11);
            await HttpReply.WriteAsync(stream, Encoding.ASCII.GetBytes("1.0."));
            await release.Task.WaitAsync(token);
            await HttpReply.WriteAsync(stream, Encoding.ASCII.GetBytes("3.7|end"));
        });

        var world = new World();
        World.Current = world;
        Downloader downloader = new SceneObject("downloader", world, null).AddComponent<Downloader>();
        downloader.Url = server.Url("/version.txt");
        downloader.YieldRequestItself = yieldRequestItself;
        world.Step(0.02f);
        FrameTask task = downloader.StartTask(downloader.Fetch());

        // Without this wait, the steps below could pass before the request had even reached the
        // server.
        Eventually.True(() => server.Requests.Count == 1, "the server has the request");
        // Several frames with pauses give a premature resume time to show itself.
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.02f);
            Thread.Sleep(10);
        }

        Assert.False(downloader.Resumed);

        release.SetResult();
        // Stepping happens inside the condition because the task can resume only during a step.
        Eventually.True(() =>
        {
            world.Step(0.02f);
            return downloader.Resumed;
        }, "the frame task resumes");

        Assert.True(downloader.SeenDone);
        Assert.Equal(200, downloader.SeenStatus);
        Assert.Equal("1.0.3.7|end", downloader.SeenText);
        // No further step is needed: the iterator runs to its end in the same step that resumes
        // it.
        Assert.True(task.IsDone);
    }
}
