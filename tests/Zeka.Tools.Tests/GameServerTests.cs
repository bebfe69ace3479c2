/*
 * Runs a real update server with its game routes on a loopback port and checks it over HTTP, by
 * replies, request log and files on disk. xUnit makes a new instance for each test case, so every
 * case starts with its own temporary folder, log and server. InitializeAsync starts the server
 * through StartAsync, tests talk to it mostly through PostAsync and Url, and DisposeAsync takes it
 * all down. The restart test swaps m_Server for a second server over the same folders.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Zeka.Deploy.Serving;
using Zeka.Deploy.Serving.Game;

namespace Zeka.Tools.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// The fake clock is set to this and never advanced, so the reported time can be compared
    /// exactly.
    /// </summary>
    private static readonly DateTimeOffset s_Now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);

    private readonly TempFolder m_Temp = new();
    /// <summary>
    /// The server enqueues while it handles requests and the test reads at the same time, hence a
    /// concurrent queue. A restarted server logs to the same one.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> m_Log = new();
    private readonly HttpClient m_Http = new();
    /// <summary>
    /// Unset until InitializeAsync has run; DisposeAsync disposes whichever server is held here
    /// last.
    /// </summary>
    private UpdateServer m_Server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Temp["update"]);
        m_Server = await StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The server goes before the folder: TempFolder swallows delete errors, so files still in
        // use could be left behind unnoticed.
        await m_Server.DisposeAsync();
        m_Http.Dispose();
        m_Temp.Dispose();
    }

    [Fact]
    public async Task TheLaunchParametersNameTheGameServerAndItTellsTheTime()
    {
        Assert.Equal($"http://127.0.0.1:{m_Server.Port}/game", m_Server.GameServerUrl);
        using JsonDocument envelope = JsonDocument.Parse(await m_Http.GetStringAsync(m_Server.ParamsUrl));
        using JsonDocument parameters = JsonDocument.Parse(envelope.RootElement.GetProperty("data").GetString()!);
        // The envelope's data is a string that itself holds JSON, which is why it was parsed a
        // second time.
        Assert.Equal(m_Server.GameServerUrl, parameters.RootElement.GetProperty("gameServerUrl").GetString());

        (HttpStatusCode status, JsonElement time) = await PostAsync("/time", "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(0, time.GetProperty("code").GetInt32());
        Assert.Equal(s_Now.ToUnixTimeSeconds(), time.GetProperty("time").GetInt64());
        Assert.Equal(s_Now.ToUnixTimeMilliseconds(), time.GetProperty("timeMs").GetInt64());
    }

    [Fact]
    public async Task AnOrderIsPaidOnceByTheStoresPurchase()
    {
        (_, JsonElement created) = await PostAsync("/order/create", """{"account":"p1","productId":"coins_550"}""");
        string orderId = created.GetProperty("orderId").GetString()!;
        Assert.Equal("created", created.GetProperty("state").GetString());
        Assert.Equal(550, created.GetProperty("coins").GetInt32());

        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON.
        string check = $$"""{"orderId":"{{orderId}}","serialId":"DSK000001","purchaseToken":"t1"}""";
        (HttpStatusCode first, JsonElement paid) = await PostAsync("/order/check", check);
        (HttpStatusCode again, _) = await PostAsync("/order/check", check);
        (HttpStatusCode other, _) = await PostAsync("/order/check", $$"""{"orderId":"{{orderId}}","serialId":"DSK000002","purchaseToken":"t2"}""");

        Assert.Equal(HttpStatusCode.OK, first);
        Assert.Equal("paid", paid.GetProperty("state").GetString());
        Assert.Equal(550, paid.GetProperty("coins").GetInt32());
        Assert.Equal(HttpStatusCode.OK, again); // a lost reply can be asked again
        // The order is already paid under DSK000001 and t1, so a different serial and token cannot
        // claim it.
        Assert.Equal(HttpStatusCode.Conflict, other);
    }

    /// <summary>
    /// Each row gives a route below /game, a body, the expected status and a fragment of the
    /// reason, which must appear in both the reply and the log.
    /// </summary>
    [Theory]
    [InlineData("/order/create", """{"account":"p1","productId":"gold_bar"}""", 404, "no product \"gold_bar\"")]
    [InlineData("/order/create", """{"productId":"coins_100"}""", 400, "\"account\" is missing")]
    [InlineData("/order/create", """{"account":7,"productId":"coins_100"}""", 400, "\"account\" must be a text")]
    [InlineData("/order/check", """{"orderId":"ZK99999999","serialId":"s","purchaseToken":"t"}""", 404, "no order \"ZK99999999\"")]
    [InlineData("/order/check", "{not json", 400, "the body is not JSON")]
    [InlineData("/order/check", "[1,2]", 400, "the body is not a JSON object")]
    [InlineData("/invite/add", """{"account":"p1","inviter":"p1"}""", 409, "cannot be counted")]
    [InlineData("/nowhere", "{}", 404, "no POST /game/nowhere")]
    public async Task BadRequestsAreRefusedWithTheirReasonInTheLog(string route, string body, int status, string reason)
    {
        (HttpStatusCode answered, JsonElement reply) = await PostAsync(route, body);

        Assert.Equal(status, (int)answered);
        // Error replies repeat the HTTP status as their code, while a successful one carries 0, as
        // the time test shows.
        Assert.Equal(status, reply.GetProperty("code").GetInt32());
        Assert.Contains(reason, reply.GetProperty("message").GetString());
        await LoggedAsync(line => line.StartsWith($"POST /game{route} {status} (", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public async Task ABodyOverTheLimitIsRefusedWithoutBeingKept()
    {
        // The account value alone fills the limit, and the 14 ASCII characters around it take the
        // body over.
        string huge = "{\"account\":\"" + new string('a', GameServer.MaxRequestBytes) + "\"}";

        (HttpStatusCode status, _) = await PostAsync("/order/create", huge);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Empty(m_Server.Game!.Orders.All);
    }

    [Fact]
    public async Task InvitationsAreCountedOncePerInvitedAccount()
    {
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("/invite/add", """{"account":"p2","inviter":"p1"}""")).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("/invite/add", """{"account":"p3","inviter":"p1"}""")).Status);
        // p3 already counts for p1, so naming another inviter is refused too; p1's count below
        // stays at two, for p2 and p3.
        Assert.Equal(HttpStatusCode.Conflict, (await PostAsync("/invite/add", """{"account":"p3","inviter":"p4"}""")).Status);

        using JsonDocument count = JsonDocument.Parse(await m_Http.GetStringAsync(Url("/invite/count?account=p1")));
        Assert.Equal(2, count.RootElement.GetProperty("count").GetInt32());
    }

    [Fact]
    public async Task TheInterstitialConfigurationIsFetchedInTwoStages()
    {
        using JsonDocument first = JsonDocument.Parse(await m_Http.GetStringAsync(Url("/ads/interstitial")));
        // The first stage yields only the address of the second, which returns the configuration
        // text itself.
        string second = first.RootElement.GetProperty("data").GetString()!;

        Assert.Equal(m_Server.GameServerUrl + "/ads/interstitial/config", second);
        Assert.Equal(GameServerOptions.DefaultInterstitialConfig, await m_Http.GetStringAsync(second));
    }

    [Fact]
    public async Task OrdersAndInvitationsOutliveARestartAndACorruptFileIsSetAside()
    {
        (_, JsonElement created) = await PostAsync("/order/create", """{"account":"p1","productId":"coins_100"}""");
        await PostAsync("/invite/add", """{"account":"p2","inviter":"p1"}""");
        // The first server must be down before its files are altered, so that the second reads
        // them as a fresh start would.
        await m_Server.DisposeAsync();
        // Well-formed JSON of the wrong shape, with a number for the account and no inviter, must
        // count as corrupt as well.
        File.WriteAllText(Path.Combine(m_Temp["game"], "invites.json"), "{\"invites\":[{\"account\":1}]}");

        // A write a crash cut short leaves its temporary file, which the next start clears away.
        string leftover = Path.Combine(m_Temp["game"], ".orders.json." + new string('a', 32) + ".tmp");
        File.WriteAllText(leftover, "{\"ord");

        m_Server = await StartAsync();
        Assert.False(File.Exists(leftover));
        (HttpStatusCode status, _) = await PostAsync("/order/check",
            $$"""{"orderId":"{{created.GetProperty("orderId").GetString()}}","serialId":"DSK000001","purchaseToken":"t"}""");
        (_, JsonElement next) = await PostAsync("/order/create", """{"account":"p1","productId":"coins_100"}""");

        Assert.Equal(HttpStatusCode.OK, status);
        // Number 2 shows that numbering went on from the stored order instead of starting over.
        Assert.Equal("ZK00000002", next.GetProperty("orderId").GetString());
        // The unreadable file is kept under a new name, and the orders beside it still load.
        Assert.True(File.Exists(Path.Combine(m_Temp["game"], "invites.json.corrupt")));
        Assert.Contains(m_Log, line => line.Contains("invites.json is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameDataFolderInsideTheServedFolderIsRefused()
    {
        // The data folder lies below the served root. The constructor itself must throw, so no
        // server is started or needs disposal.
        var options = new UpdateServerOptions
        {
            RootFolder = m_Temp["update"],
            Game = new GameServerOptions { DataFolder = m_Temp["update/state"], Clock = new FakeTimeProvider(s_Now) },
        };

        Assert.Throws<ArgumentException>(() => new UpdateServer(options));
    }

    private async Task<UpdateServer> StartAsync()
    {
        // Every call uses the same folders and log, so calling it again after disposing the first
        // server amounts to a restart.
        var server = new UpdateServer(new UpdateServerOptions
        {
            RootFolder = m_Temp["update"],
            RequestLog = m_Log.Enqueue,
            Game = new GameServerOptions { DataFolder = m_Temp["game"], Clock = new FakeTimeProvider(s_Now) },
        });
        await server.StartAsync();
        return server;
    }

    // The server logs a request once it has answered, so the client may read the reply first.
    private async Task LoggedAsync(Func<string, bool> match)
    {
        // Polls for up to 200 rounds of 25 ms, about five seconds, and stops at the first match.
        for (int i = 0; i < 200 && !m_Log.Any(match); i++)
        {
            await Task.Delay(25);
        }

        // Fails the test if the wait ran out without a match.
        Assert.Contains(m_Log, line => match(line));
    }

    /// <summary>
    /// Reads the address from m_Server on each call, so requests follow a restarted server to its
    /// new one.
    /// </summary>
    private Uri Url(string route) => new(m_Server.GameServerUrl + route);

    private async Task<(HttpStatusCode Status, JsonElement Reply)> PostAsync(string route, string body)
    {
        using HttpResponseMessage response = await m_Http.PostAsync(Url(route), new StringContent(body, Encoding.UTF8, "application/json"));
        string text = await response.Content.ReadAsStringAsync();
        // The clone stays valid apart from its document. An empty body gives a default element, on
        // which GetProperty throws, so such replies are only good for their status.
        return (response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}
