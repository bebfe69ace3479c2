/*
 * Tests UpdateServer directly, without the command line, over real HTTP on loopback.
 * InitializeAsync fills an update folder, puts a secret file beside it and starts m_Server, which
 * the tests use for downloads, launch parameters and the request log. Tests that need other
 * options create a server of their own on the same folder and dispose it themselves. Ordinary
 * requests go through m_Http, while targets that HttpClient would rewrite go through RawHttp.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zeka.Deploy.Serving;

namespace Zeka.Tools.Tests;

public sealed class UpdateServerTests : IAsyncLifetime
{
    private const string Secret = "outside the update folder";

    private readonly TempFolder m_Temp = new();
    /// <summary>
    /// Filled by the RequestLog callback of m_Server alone; the other servers in these tests are
    /// created without a log, so their requests do not mix in.
    /// </summary>
    private readonly List<string> m_Log = [];
    private readonly HttpClient m_Http = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before each test, so the tests may use it without
    /// a null check.
    /// </summary>
    private UpdateServer m_Server = null!;

    public async Task InitializeAsync()
    {
        m_Temp.Write("update/files.txt", "lua/luaMain.lua|0123|4");
        m_Temp.Write("update/lua/luaMain.lua", "0011AABB");
        m_Temp.Write("update/data/a b.bin", "spaced name");
        m_Temp.Write("update/data/deep/level.json", "{\"level\":1}");
        m_Temp.Write("outside-secret.txt", Secret);
        // The link itself is inside the served folder but its target is not, so checking the path
        // text alone would let it through.
        File.CreateSymbolicLink(m_Temp["update/link.txt"], m_Temp["outside-secret.txt"]);
        Directory.CreateSymbolicLink(m_Temp["update/linked"], m_Temp.Path);
        m_Server = await StartAsync(new UpdateServerOptions { RootFolder = m_Temp["update"], RequestLog = m_Log.Add });
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder it serves is deleted.
        await m_Server.DisposeAsync();
        m_Http.Dispose();
        m_Temp.Dispose();
    }

    [Theory]
    [InlineData("files.txt", "lua/luaMain.lua|0123|4")]
    [InlineData("lua/luaMain.lua", "0011AABB")]
    [InlineData("data/a%20b.bin", "spaced name")]
    [InlineData("data/deep/level.json", "{\"level\":1}")]
    public async Task FilesAreServedUnderTheirRelativePaths(string path, string content)
    {
        HttpResponseMessage response = await m_Http.GetAsync(new Uri(m_Server.BaseAddress, path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content, await response.Content.ReadAsStringAsync());
        // ContentLength counts bytes and content.Length counts characters; they agree here because
        // the samples are pure ASCII.
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task TheServerListensOnLoopbackOnly()
    {
        Assert.Equal("127.0.0.1", m_Server.BaseAddress.Host);
        Assert.NotEqual(0, m_Server.Port);
        Assert.Equal($"http://127.0.0.1:{m_Server.Port}/update_control.txt", m_Server.UpdateControlUrl);
        // The base address for downloads has no trailing slash, unlike a plain root URL.
        Assert.Equal($"http://127.0.0.1:{m_Server.Port}", m_Server.DownloadBaseUrl);

        // Looks for an IPv4 address of this machine other than loopback. A machine without one
        // skips the connection attempt, and the checks above still count.
        IPAddress? other = (await Dns.GetHostAddressesAsync(Dns.GetHostName()))
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (other is not null)
        {
            using var client = new TcpClient();
            await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(other, m_Server.Port));
        }
    }

    /// <summary>
    /// The cases cover folders, with and without a slash, a missing file, and ways out of the
    /// folder: plain and escaped dots, escaped slashes, backslashes, a double slash, a link and a
    /// drive letter. They answer 404 like any missing file; the escaped NUL character is a
    /// malformed request and gives 400.
    /// </summary>
    [Theory]
    [InlineData("/", 404)]
    [InlineData("/data", 404)]
    [InlineData("/data/", 404)]
    [InlineData("/missing.txt", 404)]
    [InlineData("/../outside-secret.txt", 404)]
    [InlineData("/data/../../outside-secret.txt", 404)]
    [InlineData("/%2e%2e/outside-secret.txt", 404)]
    [InlineData("/..%2foutside-secret.txt", 404)]
    [InlineData("/data/..%2f..%2foutside-secret.txt", 404)]
    [InlineData("/..%5coutside-secret.txt", 404)]
    [InlineData("/data\\..\\..\\outside-secret.txt", 404)]
    [InlineData("//outside-secret.txt", 404)]
    [InlineData("/link.txt", 404)]
    [InlineData("/linked/outside-secret.txt", 404)]
    [InlineData("/linked/update/files.txt", 404)]
    [InlineData("/C:%5Coutside-secret.txt", 404)]
    [InlineData("/files.txt%00.bin", 400)]
    public async Task FoldersMissingFilesAndEscapesAreNotServed(string rawTarget, int expectedStatus)
    {
        (int status, string body) = await RawHttp.GetAsync(m_Server.Port, rawTarget);

        Assert.Equal(expectedStatus, status);
        Assert.DoesNotContain(Secret, body);
        // files.txt contains "luaMain", so this also catches a reply that returns the list, for
        // example if the name were cut at the NUL in "/files.txt%00.bin".
        Assert.DoesNotContain("luaMain", body);
    }

    /// <summary>
    /// The reply is JSON whose data property is a string that holds JSON again, so it is parsed
    /// twice before the addresses can be compared with those of the server.
    /// </summary>
    [Fact]
    public async Task TheDefaultLaunchParametersPointAtThisServer()
    {
        HttpResponseMessage response = await m_Http.GetAsync(m_Server.ParamsUrl + "?code=5e1c8a2f-3b7d-4c9e-a6f0-1d2b3c4e5f60&type=all");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using JsonDocument envelope = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        using JsonDocument parameters = JsonDocument.Parse(envelope.RootElement.GetProperty("data").GetString()!);
        Assert.Equal(m_Server.UpdateControlUrl, parameters.RootElement.GetProperty("updateUrl").GetString());
        Assert.Equal(m_Server.DownloadBaseUrl, parameters.RootElement.GetProperty("gameServerUrl").GetString());
        Assert.Equal("", parameters.RootElement.GetProperty("reviewVersion").GetString());
    }

    [Fact]
    public async Task AGivenReplyIsServedAsItIs()
    {
        // The inner quotes are escaped twice, once for C# and once for JSON. The reply must come
        // back character for character, not parsed and written anew.
        const string reply = "{\"code\":0,\"data\":\"{\\\"reviewVersion\\\":\\\"1.0.0\\\"}\",\"message\":\"\"}";
        await using UpdateServer server = await StartAsync(new UpdateServerOptions { RootFolder = m_Temp["update"], ParamsReply = reply });

        Assert.Equal(reply, await m_Http.GetStringAsync(server.ParamsUrl));
    }

    /// <summary>
    /// In order: no JSON, an array instead of an object, no data, data that is an object, data
    /// whose text is not JSON, and data whose text is an array.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"code\":0,\"message\":\"\"}")]
    [InlineData("{\"data\":{\"updateUrl\":\"x\"}}")]
    [InlineData("{\"data\":\"not json\"}")]
    [InlineData("{\"data\":\"[]\"}")]
    public void AReplyThePlayerCouldNotReadIsRefused(string reply)
    {
        // The constructor throws, so a bad reply is found before a port is taken.
        Assert.Throws<FormatException>(() => new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["update"], ParamsReply = reply }));
    }

    [Fact]
    public async Task EachRequestIsLoggedWithMethodPathAndStatus()
    {
        await m_Http.GetAsync(new Uri(m_Server.BaseAddress, "files.txt"));
        await m_Http.GetAsync(new Uri(m_Server.BaseAddress, "nothing.bin"));
        await m_Http.PostAsync(new Uri(m_Server.BaseAddress, "files.txt"), new StringContent("x"));
        await m_Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(m_Server.BaseAddress, "lua/luaMain.lua")));
        // The escaped line break must stay escaped in the log; decoded, it would start a second
        // line that looks like a real request.
        await RawHttp.GetAsync(m_Server.Port, "/a%0D%0AGET%20/forged%20200");

        // The exact order can be expected because each request is awaited before the next one is
        // sent.
        Assert.Equal(
            ["GET /files.txt 200", "GET /nothing.bin 404", "POST /files.txt 405", "HEAD /lua/luaMain.lua 200", "GET /a%0D%0AGET%20/forged%20200 404"],
            m_Log);
    }

    [Fact]
    public async Task APortInUseFailsWithAClearError()
    {
        var options = new UpdateServerOptions { RootFolder = m_Temp["update"], Port = m_Server.Port };
        await using var second = new UpdateServer(options);

        // Creating the second server succeeds; the port is taken only on starting, and the socket
        // error arrives as an IOException that names the address.
        IOException error = await Assert.ThrowsAsync<IOException>(() => second.StartAsync());
        Assert.Contains($"cannot listen on 127.0.0.1:{m_Server.Port}", error.Message);
    }

    /// <summary>
    /// Bound first and started later (the player builds its release meanwhile): a request made in
    /// between waits and gets the file written before the start; a server stopped unstarted refuses.
    /// </summary>
    [Fact]
    public async Task ARequestMadeBeforeTheStartWaitsForIt()
    {
        await using var server = new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["update"] });
        // Bind settles the port, so BaseAddress and ParamsUrl can be used, but nothing is answered
        // until StartAsync.
        server.Bind();
        Assert.NotEqual(0, server.Port);
        Task<HttpResponseMessage> early = m_Http.GetAsync(new Uri(server.BaseAddress, "late.txt"));
        Task<string> earlyParams = m_Http.GetStringAsync(server.ParamsUrl);
        // Gives both requests time to reach the bound port, so that an answer sent too early would
        // be seen.
        await Task.Delay(300);
        Assert.False(early.IsCompleted, "answered before the server started");

        // Written after the bind and before the start, so a 200 shows that the waiting request was
        // handled only once the server had started.
        m_Temp.Write("update/late.txt", "written after the bind");
        await server.StartAsync();
        HttpResponseMessage response = await early.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("written after the bind", await response.Content.ReadAsStringAsync());
        Assert.Contains("updateUrl", await earlyParams.WaitAsync(TimeSpan.FromSeconds(10))); // not the empty reply of a server half started

        await using var unstarted = new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["update"] });
        unstarted.Bind();
        Task<HttpResponseMessage> refused = m_Http.GetAsync(new Uri(unstarted.BaseAddress, "files.txt"));
        await unstarted.StopAsync();
        // Stopping must break the waiting connection. If it were left open, WaitAsync would throw
        // a TimeoutException, which is not the expected type, and the test would fail.
        await Assert.ThrowsAsync<HttpRequestException>(() => refused.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void AMissingFolderIsRefused()
    {
        Assert.Throws<DirectoryNotFoundException>(() => new UpdateServer(new UpdateServerOptions { RootFolder = m_Temp["nowhere"] }));
    }

    /// <summary>
    /// Returns a server that is already listening; the caller owns it and must dispose it. When the
    /// options set no port, the system chooses a free one.
    /// </summary>
    private static async Task<UpdateServer> StartAsync(UpdateServerOptions options)
    {
        var server = new UpdateServer(options);
        await server.StartAsync();
        return server;
    }
}
