/*
 * Calls the desktop native side by class path and method name, as game code does, and checks the
 * JSON it sends back. With the usual zero reply delay a call only queues its answer, so a test
 * makes its calls, runs one Step and then reads the recorder of the callback object. Calls that
 * return text give their result at once and need no Step. Three tests build a world of their own
 * for a storage folder or a delay. Building a world resets the static bridge and registers that
 * world's side, so later class lookups reach the newest one.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zeka.Engine.Platform;
using Zeka.Engine.Time;
using Zeka.Player.Native;

namespace Zeka.Player.Tests.Native;

public sealed class DesktopNativeReplyTests : IDisposable
{
    private readonly DesktopNativeWorld m_Native = new();

    public void Dispose() => m_Native.Dispose();

    [Fact]
    public void AccountLoginAnswersOnTheLoginObjectWithTheChannelsAccount()
    {
        NativeClass activity = DesktopNativeWorld.Class(DesktopClassPaths.Activity);
        // Before any login the facebook id reads as empty, which makes the comparison after the
        // login meaningful.
        Assert.Equal(string.Empty, activity.CallStaticReturningText("getFbUseId"));

        activity.CallStatic("login", "facebook");
        // Even with zero delay nothing arrives inside the call itself; the answer waits for the
        // next world step.
        Assert.Empty(m_Native[DesktopCallbackObjects.Login].Texts);
        m_Native.Step();

        JsonObject reply = m_Native[DesktopCallbackObjects.Login].Last;
        Assert.Equal("login", (string?)reply["event"]);
        Assert.Equal(0, (int?)reply["code"]);
        Assert.Equal("facebook", (string?)reply["channel"]);
        // The ids are compared with what the getters return after the login, so the reply has to
        // agree with the state the login left behind and not with a fixed value.
        Assert.Equal(activity.CallStaticReturningText("getFbUseId"), (string?)reply["userId"]);
        Assert.False(string.IsNullOrEmpty((string?)reply["token"]));
        Assert.Equal(activity.CallStaticReturningText("getTouristId"), (string?)reply["touristId"]);
    }

    /// <summary>
    /// A JSON object gives its channel in lower case, so Google is answered as google, while text
    /// that is not JSON is taken as the channel itself. An unknown channel such as myspace is
    /// echoed with code 1, and text that opens like JSON but cannot be parsed is refused with code
    /// 1 too.
    /// </summary>
    [Theory]
    [InlineData("", "tourist", 0)]
    [InlineData("{\"channel\":\"Google\"}", "google", 0)]
    [InlineData("myspace", "myspace", 1)]
    [InlineData("{broken", "", 1)]
    public void LoginChannelsComeAsPlainTextOrJson(string text, string channel, int code)
    {
        DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStatic("login", text);
        m_Native.Step();

        JsonObject reply = m_Native[DesktopCallbackObjects.Login].Last;
        Assert.Equal(channel, (string?)reply["channel"]);
        Assert.Equal(code, (int?)reply["code"]);
    }

    /// <summary>
    /// One option drives both advertisement calls. Success, fail and cancel give codes 0, 1 and 2,
    /// and a reward comes only with 0, so a caller tells a cancelled advertisement from a failed
    /// one by the code alone.
    /// </summary>
    [Theory]
    [InlineData(DesktopOutcome.Success, 0, true)]
    [InlineData(DesktopOutcome.Fail, 1, false)]
    [InlineData(DesktopOutcome.Cancel, 2, false)]
    public void AdvertisementsAnswerWithTheChosenOutcome(DesktopOutcome outcome, int code, bool rewarded)
    {
        m_Native.Side.Options.AdOutcome = outcome;

        DesktopNativeWorld.Class(DesktopClassPaths.Store).CallStatic("showAd", "double_gold");
        // This call names no placement and answers on a different callback object from the
        // store's, so one Step can deliver both answers and they can still be told apart.
        DesktopNativeWorld.Class(DesktopClassPaths.Activity).CallStatic("ShowAd");
        m_Native.Step();

        JsonObject storeAd = m_Native[DesktopCallbackObjects.StoreAd].Last;
        Assert.Equal("rewardedAd", (string?)storeAd["event"]);
        Assert.Equal("double_gold", (string?)storeAd["placement"]);
        Assert.Equal(code, (int?)storeAd["code"]);
        Assert.Equal(rewarded, (bool?)storeAd["rewarded"]);
        Assert.Equal(code, (int?)m_Native[DesktopCallbackObjects.ActivityAd].Last["code"]);
    }

    /// <summary>
    /// Follows one order through its life: paid, listed as open, consumed, refused when consumed
    /// again, and gone from the list.
    /// </summary>
    [Fact]
    public void APurchaseStaysOpenUntilTheGameServiceConsumesIt()
    {
        NativeClass purchase = DesktopNativeWorld.Class(DesktopClassPaths.Purchase);
        NativeClass gameData = DesktopNativeWorld.Class(DesktopClassPaths.GameData);

        purchase.CallStatic("Pay", "{\"productId\":\"gem_60\",\"orderId\":\"ORDER-7\"}");
        m_Native.Step();
        JsonObject paid = m_Native[DesktopCallbackObjects.Payment].Last;
        Assert.Equal(0, (int?)paid["code"]);
        Assert.Equal("gem_60", (string?)paid["productId"]);
        Assert.Equal("ORDER-7", (string?)paid["orderId"]);
        // The game service consumes by the serial id found in the payment's reply, not by the
        // orderId that the game passed in.
        string serial = (string)paid["serialId"]!;

        // All four calls are queued before a single Step, yet each answer must show the orders as
        // they stood at its own turn: the first list still holds the serial and the last one is
        // empty.
        gameData.CallStatic("RepairPayOrder");
        gameData.CallStatic("Pay", serial);
        gameData.CallStatic("Pay", serial);
        gameData.CallStatic("RepairPayOrder");
        m_Native.Step();

        List<JsonObject> replies = m_Native[DesktopCallbackObjects.Server].Texts.Select(t => (JsonObject)JsonNode.Parse(t)!).ToList();
        Assert.Equal(["repairPayOrder", "costPayOrder", "costPayOrder", "repairPayOrder"], replies.Select(r => (string?)r["event"]));
        Assert.Equal(serial, (string?)replies[0]["orders"]![0]!["serialId"]);
        // Listing and the first consumption succeed, consuming the same serial again gives 1, and
        // listing when nothing is open is still a success with code 0.
        Assert.Equal([0, 0, 1, 0], replies.Select(r => (int)r["code"]!));
        Assert.Empty(replies[3]["orders"]!.AsArray());
    }

    [Fact]
    public void PaymentsAreRefusedWhileTooManyPurchasesWaitToBeConsumed()
    {
        NativeClass purchase = DesktopNativeWorld.Class(DesktopClassPaths.Purchase);
        // The loop includes MaxOpen itself, so it pays MaxOpen + 1 times: the first MaxOpen
        // payments fill the book and the last one is refused.
        for (int i = 0; i <= DesktopOrderBook.MaxOpen; i++)
        {
            purchase.CallStatic("Pay", "gem_60");
        }

        m_Native.Step();

        // The refused payment leaves no order behind, so the count stays at the limit, and its
        // reply is the last one recorded.
        Assert.Equal(DesktopOrderBook.MaxOpen, m_Native.Side.Orders.OpenOrders.Count);
        JsonObject refused = m_Native[DesktopCallbackObjects.Payment].Last;
        Assert.Equal((1, "too many purchases wait to be consumed"), ((int?)refused["code"], (string?)refused["msg"]));

        // Consuming a single order makes room for the next payment. The consumption has to be
        // called before Pay, but no Step is needed between them.
        string serial = m_Native.Side.Orders.OpenOrders[0].SerialId;
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("Pay", serial);
        purchase.CallStatic("Pay", "gem_60");
        m_Native.Step();
        Assert.Equal(0, (int?)m_Native[DesktopCallbackObjects.Payment].Last["code"]);
    }

    [Theory]
    [InlineData(DesktopOutcome.Fail, 1)]
    [InlineData(DesktopOutcome.Cancel, 2)]
    public void AFailedOrCancelledPaymentOpensNoOrder(DesktopOutcome outcome, int code)
    {
        m_Native.Side.Options.PaymentOutcome = outcome;

        DesktopNativeWorld.Class(DesktopClassPaths.Purchase).CallStatic("Pay", "gem_60");
        // This payment names no product, so it gets code 1 whatever outcome is set. With Cancel
        // the two codes are therefore 2 and 1.
        DesktopNativeWorld.Class(DesktopClassPaths.Purchase).CallStatic("Pay", "{\"orderId\":\"no product\"}");
        DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("RepairPayOrder");
        m_Native.Step();

        Assert.Equal([code, 1], m_Native[DesktopCallbackObjects.Payment].Texts.Select(t => (int)JsonNode.Parse(t)!["code"]!));
        // Last is the reply to the payment without a product; that the declined one opened nothing
        // either is shown by the empty order list below.
        Assert.Null(m_Native[DesktopCallbackObjects.Payment].Last["serialId"]);
        Assert.Empty(m_Native[DesktopCallbackObjects.Server].Last["orders"]!.AsArray());
    }

    [Fact]
    public void ProductsAreListedFromJsonOrCommaSeparatedIds()
    {
        NativeClass purchase = DesktopNativeWorld.Class(DesktopClassPaths.Purchase);

        purchase.CallStatic("PullPurchaseProducts", "[\"gem_60\",\"gem_300\"]");
        // The space after the comma must be trimmed, or the second id would not read as vip.
        purchase.CallStatic("PullPurchaseProducts", "gem_60, vip");
        m_Native.Step();

        // Assert.All also passes on an empty list, but reading Last on the next line throws if no
        // reply came.
        Assert.All(m_Native[DesktopCallbackObjects.Payment].Texts, t => Assert.Equal(2, JsonNode.Parse(t)!["products"]!.AsArray().Count));
        Assert.Equal("vip", (string?)m_Native[DesktopCallbackObjects.Payment].Last["products"]![1]!["productId"]);
    }

    [Fact]
    public void ARedeemCodeIsClaimedThenConsumedOnce()
    {
        NativeClass redeem = DesktopNativeWorld.Class(DesktopClassPaths.RedeemCode);
        NativeClass gameData = DesktopNativeWorld.Class(DesktopClassPaths.GameData);

        // Codes match without regard to case: welcome is claimed and consumed here, and the later
        // claim of WELCOME finds it used.
        redeem.CallStatic("requestRedeemCodeReward", "welcome");
        gameData.CallStatic("CostCode", "welcome");
        redeem.CallStatic("requestRedeemCodeReward", "WELCOME");
        redeem.CallStatic("requestRedeemCodeReward", "NOPE");
        gameData.CallStatic("CostCode", "NOPE");
        m_Native.Step();

        List<JsonNode> replies = m_Native[DesktopCallbackObjects.Server].Texts.Select(t => JsonNode.Parse(t)!).ToList();
        Assert.Equal(["redeemCode", "costCode", "redeemCode", "redeemCode", "costCode"], replies.Select(r => (string?)r["event"]));
        // The claim and its consumption succeed. The repeated claim fails, and the unknown code
        // can be neither claimed nor consumed; the messages below tell the two kinds of refusal
        // apart.
        Assert.Equal([0, 0, 1, 1, 1], replies.Select(r => (int)r["code"]!));
        Assert.Equal("gold:100", (string?)replies[0]["reward"]);
        Assert.Equal("code already used", (string?)replies[2]["msg"]);
        Assert.Equal("unknown code", (string?)replies[3]["msg"]);
    }

    [Fact]
    public void GameDataSurvivesARestartInTheStorageFolder()
    {
        using var temp = new TempFolder();
        string folder = temp["storage"];
        // The first world must be disposed before the second is built, because its Dispose resets
        // the static bridge and would otherwise remove the second side's registration.
        using (var first = new DesktopNativeWorld(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero, StorageFolder = folder }))
        {
            // The saved text mixes JSON with Chinese characters, so the round trip also checks
            // that the file's encoding keeps them.
            DesktopNativeWorld.Class(DesktopClassPaths.GameData).CallStatic("UploadGameData", "{\"level\":12,\"名\":\"小明\"}");
            first.Step();
            Assert.Equal(0, (int?)first[DesktopCallbackObjects.Server].Last["code"]);
        }

        using var second = new DesktopNativeWorld(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero, StorageFolder = folder });
        NativeClass gameData = DesktopNativeWorld.Class(DesktopClassPaths.GameData);
        gameData.CallStatic("RequestGameData");
        gameData.CallStatic("RequestDeleteData");
        gameData.CallStatic("RequestGameData");
        second.Step();

        List<JsonNode> replies = second[DesktopCallbackObjects.Server].Texts.Select(t => JsonNode.Parse(t)!).ToList();
        Assert.Equal("{\"level\":12,\"名\":\"小明\"}", (string?)replies[0]["data"]);
        Assert.Equal("deleteGameData", (string?)replies[1]["event"]);
        // After the deletion a request still gets an answer, whose data is an empty text rather
        // than a missing value.
        Assert.Equal(string.Empty, (string?)replies[2]["data"]);
        // Saving and deleting must not leave a temporary file in the storage folder.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void InvitationsAndRecommendersAnswerOnTheInviteObject()
    {
        NativeClass invite = DesktopNativeWorld.Class(DesktopClassPaths.Invite);

        invite.CallStatic("invite", "join me");
        invite.CallStatic("getRecommenders", "");
        invite.CallStatic("deleteAllRecommenders", "");
        invite.CallStatic("getRecommenders", "");
        m_Native.Step();

        List<JsonNode> replies = m_Native[DesktopCallbackObjects.Invite].Texts.Select(t => JsonNode.Parse(t)!).ToList();
        Assert.Equal(["invite", "recommenders", "deleteAllRecommenders", "recommenders"], replies.Select(r => (string?)r["event"]));
        // A newly registered side already has two recommenders, so the deletion has something to
        // remove and the second list differs from the first.
        Assert.Equal(2, replies[1]["recommenders"]!.AsArray().Count);
        Assert.Empty(replies[3]["recommenders"]!.AsArray());
    }

    [Fact]
    public void PurchaseReportsAnswerOnTheirOwnObjectNotTheAdvertisementOne()
    {
        DesktopNativeWorld.Class(DesktopClassPaths.PurchaseReport).CallStatic("purchaseEventsUpload", "gem_60|0.99");
        m_Native.Step();

        Assert.Single(m_Native[DesktopCallbackObjects.PurchaseReport].Texts);
        Assert.Empty(m_Native[DesktopCallbackObjects.StoreAd].Texts);
        // Besides answering, the side keeps the call as an analytics event made of a class and
        // method name and the unparsed argument.
        Assert.Contains("TavrinBISDK.purchaseEventsUpload: gem_60|0.99", m_Native.Side.AnalyticsEvents);
    }

    [Fact]
    public void DelayedAnswersArriveLaterAndInOrder()
    {
        using var slow = new DesktopNativeWorld(new DesktopNativeOptions { ReplyDelay = TimeSpan.FromMilliseconds(500) });
        NativeClass activity = DesktopNativeWorld.Class(DesktopClassPaths.Activity);

        activity.CallStatic("login", "google");
        activity.CallStatic("login", "tourist");
        activity.CallStatic("login", "facebook");
        // This Step comes well before the 500 ms are over, so the three answers are still pending
        // and none has been recorded.
        slow.Step();
        Assert.Empty(slow[DesktopCallbackObjects.Login].Texts);
        Assert.Equal(3, slow.Side.PendingReplies);

        // The delay runs on real time here, so the loop steps until all three answers are in. The
        // ten seconds only limit how long a failing run can last.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (slow[DesktopCallbackObjects.Login].Texts.Count < 3 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            slow.Step();
        }

        Assert.Equal(
            ["google", "tourist", "facebook"],
            slow[DesktopCallbackObjects.Login].Texts.Select(t => (string?)JsonNode.Parse(t)!["channel"]));
    }

    /// <summary>An answer waiting for its delay is real work in flight (a headless player paces its frames meanwhile) until it is sent or dropped.</summary>
    [Fact]
    public void DelayedAnswersCountAsRealWorkUntilTheyAreSent()
    {
        // A clock moved by hand makes the due times exact, so the test can stop one millisecond
        // before an answer is due without sleeping.
        var clock = new FakeTimeProvider();
        var work = new RealWorkTracker();
        using var slow = new DesktopNativeWorld(new DesktopNativeOptions { ReplyDelay = TimeSpan.FromMilliseconds(300), RealTime = clock, RealWork = work });
        NativeClass activity = DesktopNativeWorld.Class(DesktopClassPaths.Activity);

        activity.CallStatic("login", "google");
        clock.Advance(TimeSpan.FromMilliseconds(100));
        activity.CallStatic("login", "tourist");
        Assert.Equal(2, work.PendingCount);

        // The google login was asked at 0 ms and is due at 300, the tourist login at 100 ms and
        // due at 400. This moves the clock to 399, so one answer is sent and the other is 1 ms
        // short.
        clock.Advance(TimeSpan.FromMilliseconds(299));
        slow.Step();
        Assert.Equal(["google"], slow[DesktopCallbackObjects.Login].Texts.Select(t => (string?)JsonNode.Parse(t)!["channel"]));
        Assert.Equal(1, work.PendingCount);

        // At exactly 400 ms the second answer goes out: a reply is due once its full delay has
        // passed, not only after it.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        slow.Step();
        Assert.Equal(2, slow[DesktopCallbackObjects.Login].Texts.Count);
        Assert.True(work.IsIdle);

        activity.CallStatic("login", "facebook");
        Assert.Equal(1, work.PendingCount);
        // Disposing the side drops the waiting answer and must end its work too, or the tracker
        // would stay busy for good. The world disposes the side again at the end of the test, so a
        // second Dispose has to be harmless.
        slow.Side.Dispose();
        Assert.True(work.IsIdle);
    }
}
