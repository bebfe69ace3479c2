using Zeka.Engine.Platform;
using Zeka.Player.Native;

namespace Zeka.Player.Tests.Native;

public sealed class DesktopNativeClassTests : IDisposable
{
    /// <summary>
    /// These paths are lookup keys and must match the registered names exactly. The last segment of
    /// a path also appears in the analytics entries, as in "AppsflyerSdk.AFPurchase".
    /// </summary>
    private const string Activity = "com.kelvane3d.player.KelvanePlayerActivity";
    private const string Store = "com.kelvane3d.sdk.tavrinGames.TavrinSDK";
    private const string Purchase = "com.kelvane3d.sdk.tavrinGames.Pay.PurchaseBridge";
    private const string GameData = "com.kelvane3d.sdk.tavrinGames.Server.GameDataBridge";
    private const string Redeem = "com.kelvane3d.sdk.tavrinGames.Server.RedeemCodeBridge";
    private const string Invite = "com.kelvane3d.sdk.tavrinGames.Invite.FacebookInviteSDK";
    private const string Report = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinBISDK";
    private const string Analytics = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinAnalyticsSDK";
    private const string Attribution = "com.kelvane3d.sdk.tavrinGames.Statistics.AppsflyerSdk";
    private const string Firebase = "com.kelvane3d.sdk.tavrinGames.Statistics.FirebaseSdk";

    /// <summary>
    /// xUnit creates the test class anew for each test and each row of a theory, so the classes are
    /// registered before any test body runs and no recorded event carries over.
    /// </summary>
    private readonly DesktopNativeWorld m_Native = new();

    public void Dispose() => m_Native.Dispose();

    // The native layer's whole surface: class, method, takes a text, returns a text.
    public static TheoryData<string, string, bool, bool> Surface => new()
    {
        { Activity, "CopyText", true, false },
        { Activity, "getGaId", true, true },
        { Activity, "getLtvEvents", true, true },
        { Activity, "GetIPhoneNotchScreenHeight", false, true },
        { Activity, "ShowAd", false, false },
        { Activity, "Login", false, false },
        { Activity, "Logout", false, false },
        { Activity, "login", true, false },
        { Activity, "getTouristId", false, true },
        { Activity, "getFbUseId", false, true },
        { Activity, "getGaid", false, true },
        { Activity, "bindAccount", true, true },
        { Store, "showAd", true, false },
        { Store, "showInterstitialAd", true, false },
        { Store, "gotoStorePage", false, false },
        { Store, "isCanShowInterstitial", true, true },
        { Store, "setCreateRoleTime", true, false },
        { Purchase, "Pay", true, false },
        { Purchase, "PullPurchaseProducts", true, false },
        { GameData, "RequestGameData", false, false },
        { GameData, "UploadGameData", true, false },
        { GameData, "RequestDeleteData", false, false },
        { GameData, "Pay", true, false },
        { GameData, "RepairPayOrder", false, false },
        { GameData, "CostCode", true, false },
        { Redeem, "requestRedeemCodeReward", true, false },
        { Invite, "invite", true, false },
        { Invite, "getRecommenders", true, false },
        { Invite, "deleteAllRecommenders", true, false },
        { Report, "purchaseEventsUpload", true, false },
        { Analytics, "CustomEventParams", true, false },
        { Attribution, "AFCustomEvent", true, false },
        { Attribution, "AFRegisterComplete", true, false },
        { Attribution, "AFLoginEvent", true, false },
        { Attribution, "AFGuideComplete", true, false },
        { Attribution, "AFAdView", true, false },
        { Attribution, "AFPurchase", true, false },
        { Attribution, "AFLtv", true, false },
        { Attribution, "AFGetAppsFlyerId", false, true },
        { Firebase, "AdImpressionRevenue", true, false },
        { Firebase, "CustomEventParam", true, false },
    };

    /// <summary>
    /// Each row of the table runs as its own case. Names that differ only in case are separate
    /// methods with separate shapes: "login" takes a text and "Login" takes none, "getGaId" takes
    /// one and "getGaid" does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Surface))]
    public void EveryMethodOfTheNativeLayerExistsWithItsShape(string classPath, string method, bool takesText, bool returnsText)
    {
        NativeClass nativeClass = DesktopNativeWorld.Class(classPath);

        // Name and shape are checked together, so a method that exists but takes or returns
        // something else fails as a missing one would.
        Assert.True(nativeClass.HasMethod(method, new NativeMethodSignature(takesText, returnsText)));
    }

    [Fact]
    public void DeviceQueriesGivePlausibleStableValues()
    {
        NativeClass activity = DesktopNativeWorld.Class(Activity);

        string? gaid = activity.CallStaticReturningText("getGaId", "");
        // Format "D" accepts only 32 hex digits in hyphenated groups of 8-4-4-4-12. The value
        // itself is the failure message, so a bad one can be read in the test report.
        Assert.True(Guid.TryParseExact(gaid, "D", out _), gaid);
        // Both spellings, one with a text argument and one without, must give the same identifier.
        Assert.Equal(gaid, activity.CallStaticReturningText("getGaid"));
        Assert.Equal("0", activity.CallStaticReturningText("GetIPhoneNotchScreenHeight"));
        Assert.StartsWith("tourist-", activity.CallStaticReturningText("getTouristId"), StringComparison.Ordinal);
        // The id is 13 digits, a hyphen and 4 digits; only its form is checked, not its value.
        Assert.Matches(@"^\d{13}-\d{4}$", DesktopNativeWorld.Class(Attribution).CallStaticReturningText("AFGetAppsFlyerId"));
        Assert.Equal("1", DesktopNativeWorld.Class(Store).CallStaticReturningText("isCanShowInterstitial", "level_end"));

        // Another registration on the same machine is the same device.
        using var again = new DesktopNativeWorld(new DesktopNativeOptions { NotchHeight = 44 });
        // The class is looked up again instead of reusing the earlier variable, so that the newer
        // registration answers. The 44 below proves that it does, since the first one answered 0,
        // and the identifier is still the same.
        Assert.Equal(gaid, DesktopNativeWorld.Class(Activity).CallStaticReturningText("getGaId", ""));
        Assert.Equal("44", DesktopNativeWorld.Class(Activity).CallStaticReturningText("GetIPhoneNotchScreenHeight"));
    }

    [Fact]
    public void AnalyticsCallsAreLoggedAndLifetimeValueEventsCanBeQueried()
    {
        // The capture must be in place before the calls, because the log assertion below looks for
        // a line written during the first of them.
        using var capture = new LogCapture();
        MemoryLogSink log = capture.Sink;
        DesktopNativeWorld.Class(Attribution).CallStatic("AFPurchase", "af_revenue|0.99");
        DesktopNativeWorld.Class(Attribution).CallStatic("AFLtv", "{\"day\":1}");
        DesktopNativeWorld.Class(Firebase).CallStatic("AdImpressionRevenue", "0.002");
        DesktopNativeWorld.Class(Analytics).CallStatic("CustomEventParams", "level|3");

        // Events of all four calls land in one list in call order, each as class name, method,
        // colon and the text unchanged.
        Assert.Equal(
            ["AppsflyerSdk.AFPurchase: af_revenue|0.99", "AppsflyerSdk.AFLtv: {\"day\":1}", "FirebaseSdk.AdImpressionRevenue: 0.002", "TavrinAnalyticsSDK.CustomEventParams: level|3"],
            m_Native.Side.AnalyticsEvents);
        Assert.True(log.Contains(LogLevel.Info, "Desktop analytics AppsflyerSdk.AFPurchase: af_revenue|0.99"));
        // Only the AFLtv payload comes back, not the other three events. The reply is a JSON array
        // of strings, so the payload {"day":1} is itself escaped as one string element. The null
        // is passed explicitly because this method is one that takes a text.
        Assert.Equal("[\"{\\\"day\\\":1}\"]", DesktopNativeWorld.Class(Activity).CallStaticReturningText("getLtvEvents", null));
    }

    [Fact]
    public void CopiedTextReachesTheClipboardWriter()
    {
        var written = new List<string>();
        // The writer is replaced after registration, so this works only because the options are
        // read when CopyText is called. The text must reach both the side's own Clipboard and the
        // writer, and the writer just once.
        m_Native.Side.Options.ClipboardWriter = written.Add;

        DesktopNativeWorld.Class(Activity).CallStatic("CopyText", "invite code 42");

        Assert.Equal("invite code 42", m_Native.Side.Clipboard);
        Assert.Equal(["invite code 42"], written);
    }

    [Fact]
    public void DisposeTakesOnlyItsOwnClassesOffTheBridge()
    {
        DesktopNativeSide first = m_Native.Side;
        // Registers the same class paths again while the first registration is still alive, so the
        // second takes them over.
        DesktopNativeSide second = DesktopNativeSide.Register(new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero });

        // Disposing the older side must leave the path in place, because it now belongs to the
        // second. Removal by path alone, without regard to the owner, would break this.
        first.Dispose();
        Assert.True(NativeBridge.TryFindClass(Activity, out _));

        // Now the owner goes, and the path with it. The empty list also requires that no other
        // registration is alive at this point. The class's own Dispose still runs afterwards, when
        // the first side is already disposed.
        second.Dispose();
        Assert.False(NativeBridge.TryFindClass(Activity, out _));
        Assert.Empty(NativeBridge.ClassPaths);
    }
}
