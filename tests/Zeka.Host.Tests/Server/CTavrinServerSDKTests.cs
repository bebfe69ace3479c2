/*
 * Drives CTavrinServerSDK from Lua scripts, and once directly from C#, against a real HTTP server
 * on the loopback address. A test sets the server's answer for a path, runs a script that calls
 * InitSDK with a named recorder and then an operation, and steps frames until the reply shows up
 * in the script's list of results. Results read as receiver name, argument count and text, so one
 * string comparison checks who was called, how, and with what. Request timing depends on two
 * clocks: wall time for the ordinary operations and game time for GetServerTime, which is why some
 * tests change TimeScale and others sleep.
 */
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Server;
using Zeka.Host.Tests.Sdk;
using Zeka.Testing.Http;

namespace Zeka.Host.Tests.Server;

public sealed class CTavrinServerSDKTests : IDisposable
{
    private readonly BridgeScripts m_Scripts = new();
    private readonly LoopbackHttpServer m_Server = new();

    public CTavrinServerSDKTests()
    {
        // Records the argument count as well as the value, so a call with an extra or missing
        // argument shows up. The inner parentheses cut the list to its first value: one argument
        // 'x' gives 'time#1:x', none gives 'time#0:nil'.
        m_Scripts.Run("""
            function timeReceiver(...)
              table.insert(got, 'time#' .. select('#', ...) .. ':' .. tostring((...)))
            end
            """);
    }

    public void Dispose()
    {
        m_Server.Dispose();
        m_Scripts.Dispose();
    }

    private string Url(string path) => m_Server.Url(path);

    /// <summary>
    /// The expected names keep the exact spelling scripts receive, including the lower-case first
    /// letter of the two pay order results. The 'a|b||c' row shows that bars in a body are passed
    /// on unescaped, so only the first bar separates the name from the body.
    /// </summary>
    [Theory]
    [InlineData("GetPayOrderNumber", 200, "OK", "", "getPayOrderNumberSuccess|")]
    [InlineData("CheckPayOrder", 500, "Internal Server Error", "stack trace with secrets", "checkPayOrderFail|")]
    [InlineData("AddServerInviteData", 200, "OK", "a|b||c", "AddServerInviteDataSuccess|a|b||c")]
    [InlineData("GetServerInviteCount", 200, "OK", "{\"count\":3}", "GetServerInviteCountSuccess|{\"count\":3}")]
    [InlineData("GetServerInviteCount", 404, "Not Found", "missing", "GetServerInviteCountFail|")]
    public void EachRequestAnswersWithItsResultNameABarAndTheBodyOfASuccess(string operation, int status, string reason, string body, string expected)
    {
        m_Server.Answer("/api", status, reason, body);
        // With two dollar signs, only double braces are interpolated, so the single pair stays an
        // empty Lua table of headers.
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.{{operation}}('{{Url("/api")}}', {}, 'payload')
            """);

        StepUntilGot(1);

        Assert.Equal(["server#1:" + expected], m_Scripts.Got());
        // On a failure the script gets only the name and a bar. The status line goes to the log,
        // and the body must appear in no log entry.
        if (status >= 400)
        {
            Assert.True(m_Scripts.Log.Contains(LogLevel.Error, $"HTTP/1.1 {status} {reason}"));
            Assert.DoesNotContain(m_Scripts.Log.Entries, e => e.Message.Contains(body, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AHeaderTableWithABadEntryIsAnErrorNamingItAndSendsNothing()
    {
        m_Scripts.Run("Host.CTavrinServerSDK.InitSDK(recorder('server'))");
        // pcall returns false and then the message, and select(2, ...) keeps the message. Accept
        // is a valid entry, so the error has to name X-Flag and not the table as a whole.
        object? error = m_Scripts.Eval($"select(2, pcall(Host.CTavrinServerSDK.CheckPayOrder, '{Url("/order")}', {{ Accept = 'a', ['X-Flag'] = true }}, ''))");
        // Gives a request that was wrongly queued a frame to start before the server is checked.
        m_Scripts.Step();

        Assert.Equal("bad argument #2 to 'CTavrinServerSDK.CheckPayOrder' (field 'X-Flag': string expected, got boolean)", error);
        Assert.Empty(m_Server.Requests);
    }

    [Fact]
    public void APostSendsTheUtf8BodyAndTheHeadersInTheirOrderWithNoContentTypeOfItsOwn()
    {
        m_Server.Answer("/order", 200, "OK", "ORDER-1");
        m_Scripts.Run("Host.CTavrinServerSDK.InitSDK(recorder('server'))");
        // An alphabetical sort would give Accept, X-App, X-Sign, the reverse of this order, so
        // sorting anywhere on the way to the wire fails the test.
        var headers = new Dictionary<string, string> { ["X-Sign"] = "b", ["X-App"] = "a", ["Accept"] = "text/plain" };

        // Called from C# because a Lua table has no defined order for string keys, which would
        // make the order check meaningless.
        CTavrinServerSDK.GetPayOrderNumber(Url("/order"), headers, "{\"item\":\"宝石\"}");
        m_Scripts.Run($"Host.CTavrinServerSDK.CheckPayOrder('{Url("/order")}', {{ ['Content-Type'] = 'application/json', ['X-Count'] = 3 }}, '')");
        StepUntilGot(2);

        // Both requests go to the same path and may arrive in either order, so they are told apart
        // by their body: only this one has any.
        ReceivedHttpRequest first = m_Server.Requests.First(r => Encoding.UTF8.GetString(r.Body).Length > 0);
        Assert.Equal("POST", first.Method);
        Assert.Equal("{\"item\":\"宝石\"}", Encoding.UTF8.GetString(first.Body));
        Assert.Null(first.Header("Content-Type"));
        List<string> names = first.Headers.Select(h => h.Key).ToList();
        Assert.True(names.IndexOf("X-Sign") < names.IndexOf("X-App") && names.IndexOf("X-App") < names.IndexOf("Accept"), string.Join(",", names));

        ReceivedHttpRequest second = m_Server.Requests.Single(r => r != first);
        Assert.Equal("application/json", second.Header("Content-Type"));
        // The script gave the number 3, which is accepted as a header value and sent as text,
        // unlike the boolean in the bad entry test.
        Assert.Equal("3", second.Header("X-Count"));
        Assert.Empty(second.Body);
    }

    [Fact]
    public void TheInviteCountIsAGetWithoutABodyEvenWhenOneIsGiven()
    {
        m_Server.Answer("/count", 200, "OK", "7");
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetServerInviteCount('{{Url("/count")}}', { ['X-Token'] = 't1' }, 'must not be sent')
            """);

        StepUntilGot(1);

        ReceivedHttpRequest request = Assert.Single(m_Server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Empty(request.Body);
        // An empty body could still be announced with a length of 0, so the absence of the header
        // is checked too.
        Assert.Null(request.Header("Content-Length"));
        Assert.Null(request.Header("Content-Type"));
        Assert.Equal("t1", request.Header("X-Token"));
    }

    [Fact]
    public void ASecondInitSdkRedirectsTheReplyOfARequestInFlight()
    {
        // The server holds its answer until this completes, which keeps the request in flight
        // while the receiver is replaced.
        var release = new TaskCompletionSource();
        m_Server.Answer("/order", 200, "OK", "ORDER-1", release.Task);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('first'))
            Host.CTavrinServerSDK.GetPayOrderNumber('{{Url("/order")}}', nil, 'x')
            """);
        // Without this wait the second InitSDK could run before the request reached the server,
        // and the test would no longer cover a request in flight.
        StepUntil(() => m_Server.Requests.Count == 1);

        m_Scripts.Run("Host.CTavrinServerSDK.InitSDK(recorder('second'))");
        release.SetResult();
        StepUntilGot(1);

        Assert.Equal(["second#1:getPayOrderNumberSuccess|ORDER-1"], m_Scripts.Got());
    }

    /// <summary>
    /// The list covers both entry points of the server time and the two-stage configuration fetch,
    /// since InitSDK is required for them just as for the four plain requests.
    /// </summary>
    [Theory]
    [InlineData("Host.CTavrinServerSDK.GetPayOrderNumber(URL, {}, 'x')")]
    [InlineData("Host.CTavrinServerSDK.CheckPayOrder(URL, {}, 'x')")]
    [InlineData("Host.CTavrinServerSDK.AddServerInviteData(URL, {}, 'x')")]
    [InlineData("Host.CTavrinServerSDK.GetServerInviteCount(URL, {}, 'x')")]
    [InlineData("Host.CTavrinServerSDK.GetServerTime(URL, '{}', {}, timeReceiver)")]
    [InlineData("Host.CUtility.GetServerTime(URL, '{}', {}, timeReceiver)")]
    [InlineData("Host.CTavrinServerSDK.GetInterstitialAdOnlineCfg(URL)")]
    public void AnHttpOperationBeforeInitSdkIsAScriptErrorAndSendsNothing(string call)
    {
        m_Server.Answer("/api", 200, "OK", "never");

        // pcall turns the script error into values: result[0] is its success flag and result[1]
        // the message.
        object?[] result = m_Scripts.Env.DoString($"URL = '{Url("/api")}' return pcall(function() {call} end)");
        // A request that was sent by mistake needs time to arrive. Ten frames with 10 ms pauses
        // give it about 100 ms, where an immediate check would find the server empty either way.
        for (int i = 0; i < 10; i++)
        {
            m_Scripts.Step();
            Thread.Sleep(10);
        }

        Assert.Equal(false, result[0]);
        Assert.Contains("CTavrinServerSDK Error : ", (string)result[1]!, StringComparison.Ordinal);
        Assert.Contains("before InitSDK", (string)result[1]!, StringComparison.Ordinal);
        Assert.Empty(m_Server.Requests);
        Assert.Empty(m_Scripts.Got());
    }

    [Fact]
    public void ARequestWithoutAnAnswerFailsAfterEightSeconds()
    {
        // Nothing completes this task, so the answer is withheld for the whole test.
        m_Server.Answer("/slow", 200, "OK", "too late", new TaskCompletionSource().Task);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.CheckPayOrder('{{Url("/slow")}}', nil, 'x')
            """);
        // Read after the script has issued the request, so the measured time can fall a little
        // short of the full 8 seconds. The lower bound of 7.5 allows for that.
        var started = DateTime.UtcNow;

        // The default limit of 10 seconds would leave little room above the 8 second time-out on a
        // slow machine.
        StepUntilGot(1, seconds: 20);

        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(7.5), "the time-out is 8 seconds");
        Assert.Equal(["server#1:checkPayOrderFail|"], m_Scripts.Got());
        Assert.True(m_Scripts.Log.Contains(LogLevel.Error, "Request timeout"));
    }

    /// <summary>
    /// Both entry points must behave alike, and the one on CUtility also relies on
    /// CTavrinServerSDK.InitSDK having run.
    /// </summary>
    [Theory]
    [InlineData("CTavrinServerSDK")]
    [InlineData("CUtility")]
    public void TheServerTimeGoesToItsOwnFunctionWithOneArgument(string entry)
    {
        m_Server.Answer("/time", 200, "OK", "1700000000123");
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.{{entry}}.GetServerTime('{{Url("/time")}}', '{"zone":8}', { ['X-Token'] = 't' }, timeReceiver)
            """);

        StepUntilGot(1);

        Assert.Equal(["time#1:1700000000123"], m_Scripts.Got());
        ReceivedHttpRequest request = Assert.Single(m_Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("{\"zone\":8}", Encoding.UTF8.GetString(request.Body));
        Assert.Equal("t", request.Header("X-Token"));
    }

    /// <summary>
    /// The second row sends a plausible time with status 500: the body of an error must not reach
    /// the receiver. The receiver is still called with one argument, the empty text, so a script
    /// waiting for the time is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", "", "time#1:")]
    [InlineData(500, "Internal Server Error", "1700000000123", "time#1:")]
    public void AnEmptyReplyAndAnErrorBothGiveTheEmptyText(int status, string reason, string body, string expected)
    {
        m_Server.Answer("/time", status, reason, body);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetServerTime('{{Url("/time")}}', '', nil, timeReceiver)
            """);

        StepUntilGot(1);

        Assert.Equal([expected], m_Scripts.Got());
    }

    [Fact]
    public void AStalledServerTimeReportsOnceAfterTwoSecondsOfGameClockAndNeverAgain()
    {
        var release = new TaskCompletionSource();
        m_Server.Answer("/time", 200, "OK", "1700000000123", release.Task);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetServerTime('{{Url("/time")}}', '', nil, timeReceiver)
            """);
        // Start of the measured span, in game time. The bounds below are relative to it: more than
        // 2 seconds and less than 2.5.
        float startedAt = m_Scripts.World.Time.Time;
        StepUntil(() => m_Server.Requests.Count == 1);

        // While the game clock stands still, no stall is detected however long it takes.
        m_Scripts.World.Time.TimeScale = 0f;
        // Thirty steps of 0.25 s make 7.5 s of frame time, well beyond the 2 second limit, but
        // with a time scale of 0 the game clock does not move.
        for (int i = 0; i < 30; i++)
        {
            m_Scripts.Step(0.25f);
        }

        Assert.Empty(m_Scripts.Got());

        m_Scripts.World.Time.TimeScale = 1f;
        while (m_Scripts.Got().Count == 0)
        {
            m_Scripts.Step(0.1f);
            // Checked after each 0.1 s step, so a stall that is reported late or not at all fails
            // here and does not loop forever.
            Assert.True(m_Scripts.World.Time.Time - startedAt < 2.5f, "the stall is reported after 2 seconds");
        }

        Assert.True(m_Scripts.World.Time.Time - startedAt > 2f);
        // The real answer now arrives after the stall was reported. The frames that follow give it
        // time to come through, and the single entry at the end shows it was dropped.
        release.SetResult();
        for (int i = 0; i < 30; i++)
        {
            m_Scripts.Step(0.1f);
            Thread.Sleep(5);
        }

        Assert.Equal(["time#1:"], m_Scripts.Got());
    }

    /// <summary>
    /// Two waits of 1.5 s make 3 s in total, over the 2 second stall limit, while neither exceeds
    /// it alone. The test passes only if the first bytes restart the measurement.
    /// </summary>
    [Fact]
    public void ProgressStartsTheStallClockAgain()
    {
        var firstBytes = new TaskCompletionSource();
        var rest = new TaskCompletionSource();
        m_Server.AnswerInParts("/time", "17000", "00000123", firstBytes.Task, rest.Task);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetServerTime('{{Url("/time")}}', '', nil, timeReceiver)
            """);
        StepUntil(() => m_Server.Requests.Count == 1);
        StepGameSeconds(1.5f);

        // The first bytes arrive while the game clock stands: progress moves, and the stall is measured from here.
        firstBytes.SetResult();
        // Thirty frames with 10 ms pauses give the bytes about 300 ms of real time to arrive
        // without using up any game time.
        m_Scripts.World.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            m_Scripts.Step(0.1f);
            Thread.Sleep(10);
        }

        m_Scripts.World.Time.TimeScale = 1f;
        StepGameSeconds(1.5f);
        Assert.Empty(m_Scripts.Got());

        rest.SetResult();
        StepUntilGot(1);

        Assert.Equal(["time#1:1700000000123"], m_Scripts.Got());
    }

    [Fact]
    public void AServerTimeReplyThatNeverEndsGivesTheEmptyTextAfterEightSecondsOfGameClock()
    {
        m_Server.AnswerTrickling("/time", TimeSpan.FromMilliseconds(20));
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetServerTime('{{Url("/time")}}', '', nil, timeReceiver)
            """);
        float startedAt = m_Scripts.World.Time.Time;

        // Frames of 1/60 s with a pause between them: the bytes keep coming, so it never stalls.
        while (m_Scripts.Got().Count == 0)
        {
            Assert.True(m_Scripts.World.Time.Time - startedAt < 9f, "the server time is given up after 8 seconds");
            m_Scripts.Step();
            Thread.Sleep(5);
        }

        // The lower bound allows for float rounding in the game clock, the upper one for two
        // frames, since the limit can only be noticed on a frame.
        Assert.InRange(m_Scripts.World.Time.Time - startedAt, 8f - 1e-3f, 8f + 2f / 60f);
        Assert.Equal(["time#1:"], m_Scripts.Got());
    }

    /// <summary>
    /// The limit is set to 16 bytes, so 16 is the largest reply that passes and 17 the smallest
    /// that fails. A server time over the limit gives the empty text and, unlike the other
    /// requests, logs no such error.
    /// </summary>
    [Theory]
    [InlineData("Host.CTavrinServerSDK.GetPayOrderNumber(URL, {}, 'x')", 16, "server#1:getPayOrderNumberSuccess|0123456789abcdef", false)]
    [InlineData("Host.CTavrinServerSDK.GetPayOrderNumber(URL, {}, 'x')", 17, "server#1:getPayOrderNumberFail|", true)]
    [InlineData("Host.CTavrinServerSDK.GetServerInviteCount(URL, {}, 'x')", 17, "server#1:GetServerInviteCountFail|", true)]
    [InlineData("Host.CTavrinServerSDK.GetServerTime(URL, '', nil, timeReceiver)", 17, "time#1:", false)]
    public void AReplyOverTheDeploymentsLimitFailsWithAClearError(string call, int size, string expected, bool logged)
    {
        // The settings object is static and shared with other tests, so its limit is put back in
        // the finally block even when an assertion throws.
        long saved = CDeploymentSettings.Current.GameServerMaxReplyBytes;
        CDeploymentSettings.Current.GameServerMaxReplyBytes = 16;
        try
        {
            // The text has 17 characters of one byte each, so slicing it by size gives a body of
            // that many bytes.
            m_Server.Answer("/api", 200, "OK", "0123456789abcdefg"[..size]);
            m_Scripts.Run($"URL = '{Url("/api")}' Host.CTavrinServerSDK.InitSDK(recorder('server')) {call}");

            StepUntilGot(1);

            Assert.Equal([expected], m_Scripts.Got());
            Assert.Equal(logged, m_Scripts.Log.Contains(LogLevel.Error, "Response body of 17 bytes exceeds the limit of 16 bytes"));
        }
        finally
        {
            CDeploymentSettings.Current.GameServerMaxReplyBytes = saved;
        }
    }

    /// <summary>
    /// Two requests run in turn: the first reply is JSON whose data field holds an address, and the
    /// body fetched from there is what the receiver gets. The order of paths checked below proves
    /// the chain.
    /// </summary>
    [Fact]
    public void TheInterstitialConfigurationIsFetchedFromTheAddressTheFirstStageNames()
    {
        m_Server.Answer("/cfg-address", 200, "OK", $"{{\"code\":200,\"data\":\"{Url("/cfg")}\",\"message\":\"ok\"}}");
        m_Server.Answer("/cfg", 200, "OK", "{\"interval\":30}");
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetInterstitialAdOnlineCfg('{{Url("/cfg-address")}}')
            """);

        StepUntilGot(1);

        Assert.Equal(["server#1:InterstitialAdCfgSuccess|{\"interval\":30}"], m_Scripts.Got());
        Assert.Equal(["/cfg-address", "/cfg"], m_Server.Requests.Select(r => r.Path));
        // The second address is written to the log at error level even though the fetch succeeds.
        Assert.True(m_Scripts.Log.Contains(LogLevel.Error, Url("/cfg")));
    }

    /// <summary>
    /// The first row carries a readable address under status 500, so the status alone has to stop
    /// the chain. The second has a good status and a body that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"data\":\"http://127.0.0.1:1/cfg\"}", "HTTP/1.1 500")]
    [InlineData(200, "<html>not json</html>", "interstitial configuration address unreadable")]
    public void AFailedFirstStageIsOnlyLogged(int status, string body, string logged)
    {
        m_Server.Answer("/cfg-address", status, status == 200 ? "OK" : "Internal Server Error", body);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetInterstitialAdOnlineCfg('{{Url("/cfg-address")}}')
            """);

        // No result reaches the script in this case, so the log entry is the only sign that the
        // first stage is over.
        StepUntil(() => m_Scripts.Log.Contains(LogLevel.Error, logged));
        for (int i = 0; i < 10; i++)
        {
            m_Scripts.Step();
            Thread.Sleep(5);
        }

        Assert.Empty(m_Scripts.Got());
        Assert.Single(m_Server.Requests);
    }

    [Fact]
    public void AFailedSecondStageGivesTheFailureMessage()
    {
        // No answer is set for this path, which leads to the 404 expected in the log below. The
        // data field alone is enough for the first stage: code and message are left out here.
        m_Server.Answer("/cfg-address", 200, "OK", $"{{\"data\":\"{Url("/gone")}\"}}");
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetInterstitialAdOnlineCfg('{{Url("/cfg-address")}}')
            """);

        StepUntilGot(1);

        Assert.Equal(["server#1:InterstitialAdCfgFail|"], m_Scripts.Got());
        Assert.True(m_Scripts.Log.Contains(LogLevel.Error, "InterstitialAdCfgFail : HTTP/1.1 404 Not Found"));
    }

    [Fact]
    public void RequestsInFlightSurviveASceneChange()
    {
        var release = new TaskCompletionSource();
        m_Server.Answer("/order", 200, "OK", "ORDER-9", release.Task);
        m_Scripts.Run($$"""
            Host.CTavrinServerSDK.InitSDK(recorder('server'))
            Host.CTavrinServerSDK.GetPayOrderNumber('{{Url("/order")}}', nil, 'x')
            """);
        // The scene must change only once the server has the request, or the test would not cover
        // one in flight.
        StepUntil(() => m_Server.Requests.Count == 1);

        m_Scripts.ChangeScene();
        release.SetResult();
        StepUntilGot(1);

        Assert.Equal(["server#1:getPayOrderNumberSuccess|ORDER-9"], m_Scripts.Got());
    }

    /// <summary>
    /// Advances in frames of 0.1 s, so 1.5 takes fifteen steps. Game time moves by this amount only
    /// while TimeScale is 1.
    /// </summary>
    private void StepGameSeconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            m_Scripts.Step(0.1f);
        }
    }

    /// <summary>
    /// Waits for at least this many results. Tests compare the whole list afterwards, so an extra
    /// result already recorded still fails them.
    /// </summary>
    private void StepUntilGot(int count, double seconds = 10) => StepUntil(() => m_Scripts.Got().Count >= count, seconds);

    /// <summary>
    /// Replies arrive on real sockets while results are delivered by stepping, so the loop does
    /// both: it runs a frame, then sleeps 5 ms to let the network catch up. The limit is wall time,
    /// because the game clock may be stopped or slowed by the test.
    /// </summary>
    private void StepUntil(Func<bool> condition, double seconds = 10)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // Fails the test with a message in place of an endless loop when the condition does
            // not come true.
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            m_Scripts.Step();
            Thread.Sleep(5);
        }
    }
}
