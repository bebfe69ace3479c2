/*
 * Runs the serve command in-process on a background task and talks to it over real loopback
 * sockets. A typical test picks a port with FreePort, prepares the folder, starts ToolRun.Of with
 * a cancellation token, and polls with GetWhenUpAsync until the first answer. It then cancels the
 * token, which the command sees as a stop request, and awaits the task for the exit code and the
 * captured log. The output can be read only after that, since ToolRun is created when the command
 * returns. The failing cases need no background task because serve returns by itself.
 */
using System.Net;
using System.Net.Sockets;

namespace Zeka.Tools.Tests;

public sealed class ServeCommandTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public async Task ServeAnswersUntilStoppedAndLogsEachRequest()
    {
        // The port must be known before the server runs, because the release writes the base
        // address into update_control.txt.
        int port = FreePort();
        string baseUrl = $"http://127.0.0.1:{port}";
        m_Temp.Write("game/version.txt", "1.0.0.1");
        m_Temp.Write("game/lua/luaMain.lua", "luaMain = {}");
        Assert.Equal(0, ToolRun.Of("release", m_Temp["game"], "1.0.0.1", m_Temp["update"], "--base-url", baseUrl).ExitCode);
        m_Temp.Write("params.json", "{\"code\":0,\"data\":\"{}\",\"message\":\"\"}");

        using var stop = new CancellationTokenSource();
        // ToolRun.Of blocks until serve ends, hence Task.Run. The token goes to the command and
        // not to Task.Run, so stopping gives a normal result with an exit code and not a cancelled
        // task.
        Task<ToolRun> serving = Task.Run(() => ToolRun.Of(stop.Token, "serve", m_Temp["update"], "--port", port.ToString(), "--params", m_Temp["params.json"]));
        using var http = new HttpClient();
        string control = await GetWhenUpAsync(http, baseUrl + "/update_control.txt", serving);
        string reply = await http.GetStringAsync(baseUrl + "/ServerLink/server/getUrl4codeAndType?code=x&type=all");
        // The slashes stay escaped as %2f, so HttpClient does not collapse the dot segments and
        // the server gets the path as written; the log line checked below confirms it.
        HttpResponseMessage escape = await http.GetAsync(baseUrl + "/..%2f..%2fparams.json");
        await stop.CancelAsync();
        // The limit turns a server that ignores the stop request into a failure instead of a test
        // run that hangs.
        ToolRun run = await serving.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.StartsWith("1.0.0.1,0\n", control);
        Assert.Equal(File.ReadAllText(m_Temp["params.json"]), reply);
        Assert.Equal(HttpStatusCode.NotFound, escape.StatusCode);
        Assert.Contains($"serving {m_Temp["update"]} at {baseUrl}/", run.Output);
        // The release was made for this very address, so the warning about a different address
        // must not appear.
        Assert.DoesNotContain("warning", run.Output);
        Assert.Contains("GET /update_control.txt 200", run.Output);
        // The request carried "?code=x&type=all", but the log shows the path without its query.
        Assert.Contains("GET /ServerLink/server/getUrl4codeAndType 200", run.Output);
        Assert.Contains("GET /..%2f..%2fparams.json 404", run.Output);
        Assert.EndsWith("stopped" + Environment.NewLine, run.Output);

        // Stopped means the port is free again.
        using var listener = new TcpListener(IPAddress.Loopback, port);
        // Start throws a SocketException if the port is still held, and that fails the test.
        listener.Start();
    }

    [Fact]
    public async Task ServingAReleaseMadeForAnotherAddressWarns()
    {
        int port = FreePort();
        m_Temp.Write("game/lua/luaMain.lua", "luaMain = {}");
        // The release names port 1 while serve listens on another port; this mismatch is what
        // triggers the warning.
        Assert.Equal(0, ToolRun.Of("release", m_Temp["game"], "1.0.0.1", m_Temp["update"], "--base-url", "http://127.0.0.1:1").ExitCode);

        using var stop = new CancellationTokenSource();
        Task<ToolRun> serving = Task.Run(() => ToolRun.Of(stop.Token, "serve", m_Temp["update"], "--port", port.ToString()));
        using var http = new HttpClient();
        await GetWhenUpAsync(http, $"http://127.0.0.1:{port}/files.txt", serving);
        await stop.CancelAsync();
        ToolRun run = await serving.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"warning: update_control.txt sends the player to \"http://127.0.0.1:1\" for its files, not to this server (http://127.0.0.1:{port})", run.Output);
    }

    [Fact]
    public async Task ServeAnswersAsTheGameServerWithItsStateInTheGivenFolder()
    {
        int port = FreePort();
        // The game server answers without a release, so an empty folder is enough.
        Directory.CreateDirectory(m_Temp["update"]);

        using var stop = new CancellationTokenSource();
        Task<ToolRun> serving = Task.Run(() => ToolRun.Of(stop.Token, "serve", m_Temp["update"], "--port", port.ToString(), "--game-data", m_Temp["state"]));
        using var http = new HttpClient();
        string time = await GetWhenUpAsync(http, $"http://127.0.0.1:{port}/game/time", serving);
        using HttpResponseMessage order = await http.PostAsync($"http://127.0.0.1:{port}/game/order/create",
            new StringContent("""{"account":"tester","productId":"coins_100"}"""));
        await stop.CancelAsync();
        ToolRun run = await serving.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains("\"time\":", time);
        Assert.Equal(HttpStatusCode.OK, order.StatusCode);
        // The state folder did not exist before the run, so this is the first order and gets
        // number 1, padded to eight digits.
        Assert.Contains("\"orderId\":\"ZK00000001\"", File.ReadAllText(m_Temp["state/orders.json"]));
        Assert.Contains($"game server:         http://127.0.0.1:{port}/game (state in {m_Temp["state"]})", run.Output);
        Assert.Contains("POST /game/order/create 200", run.Output);
    }

    [Fact]
    public void GameDataInsideTheServedFolderFails()
    {
        Directory.CreateDirectory(m_Temp["update"]);

        // The state folder is below the folder being served, where its files would count as
        // downloads; serve must refuse before it starts listening, or this call would not return.
        ToolRun run = ToolRun.Of("serve", m_Temp["update"], "--port", "0", "--game-data", m_Temp["update/state"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("lies inside the served folder", run.Error);
    }

    [Fact]
    public void APortInUseFails()
    {
        Directory.CreateDirectory(m_Temp["update"]);
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so serve is sure to find it taken.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;

        ToolRun run = ToolRun.Of("serve", m_Temp["update"], "--port", port.ToString());

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"cannot listen on 127.0.0.1:{port}", run.Error);
    }

    /// <summary>
    /// A null paramsContent leaves --params out, and "missing.json" passes the option without
    /// writing the file. The last case is valid JSON, but its data is an object where a string
    /// holding JSON is required.
    /// </summary>
    [Theory]
    [InlineData("missing-folder", null, "folder not found")]
    [InlineData("update", "missing.json", "--params")]
    [InlineData("update", "{ not json", "not JSON")]
    [InlineData("update", "{\"data\":{\"updateUrl\":\"x\"}}", "must be a string")]
    public void BadFoldersAndReplyFilesFail(string folder, string? paramsContent, string message)
    {
        Directory.CreateDirectory(m_Temp["update"]);
        var args = new List<string> { "serve", m_Temp[folder], "--port", "0" };
        if (paramsContent is not null)
        {
            if (paramsContent != "missing.json")
            {
                m_Temp.Write("params.json", paramsContent);
            }

            args.AddRange(["--params", m_Temp["params.json"]]);
        }

        ToolRun run = ToolRun.Of([.. args]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Theory]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("http")]
    [InlineData("")]
    public void APortOutsideTheRangeIsAUsageError(string port)
    {
        Directory.CreateDirectory(m_Temp["update"]);

        // The "=" form ties the value to the option, so that "-1" cannot be taken for another
        // option and an empty value still arrives as a value.
        ToolRun run = ToolRun.Of("serve", m_Temp["update"], "--port=" + port);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--port must be a whole number from 0 to 65535", run.Error);
    }

    /// <summary>
    /// Asks the system for a free port and closes the listener on return, so that serve can bind
    /// it. Nothing reserves the port in between.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Tries up to 200 times with 50 ms pauses, so about 10 seconds plus the time of the requests.
    /// GetStringAsync also throws HttpRequestException for an error status, so a URL that keeps
    /// giving 404 is retried until the limit too.
    /// </summary>
    private static async Task<string> GetWhenUpAsync(HttpClient http, string url, Task<ToolRun> serving)
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            // Without this check, a serve that failed at once would be polled to the end and its
            // own error message lost.
            if (serving.IsCompleted)
            {
                ToolRun ended = await serving;
                Assert.Fail($"serve ended early with {ended.ExitCode}: {ended.Error}");
            }

            try
            {
                return await http.GetStringAsync(url);
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }

        Assert.Fail("serve never answered");
        // Assert.Fail has already thrown; the return is there for the compiler.
        return "";
    }
}
