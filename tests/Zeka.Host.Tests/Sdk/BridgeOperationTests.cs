/*
 * Checks, from Lua, that the SDK bridges make the right native calls. BridgeScripts supplies the
 * world, the Lua environment, the log and the recording native side, on which the constructor
 * declares the Java methods the bridges look up. One table-driven test runs a script line per
 * operation and compares the recorded call; the others cover returned texts, operations without a
 * native call, log order and native failures.
 */
using Zeka.Engine.Platform;

namespace Zeka.Host.Tests.Sdk;

public sealed class BridgeOperationTests : IDisposable
{
    private const string Activity = "com.kelvane3d.player.KelvanePlayerActivity";
    private const string Store = "com.kelvane3d.sdk.tavrinGames.TavrinSDK";
    private const string Payment = "com.kelvane3d.sdk.tavrinGames.Pay.PurchaseBridge";
    private const string Invite = "com.kelvane3d.sdk.tavrinGames.Invite.FacebookInviteSDK";
    private const string Report = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinBISDK";
    private const string GameData = "com.kelvane3d.sdk.tavrinGames.Server.GameDataBridge";
    private const string Redeem = "com.kelvane3d.sdk.tavrinGames.Server.RedeemCodeBridge";

    private readonly BridgeScripts m_Scripts = new();

    /// <summary>
    /// Declares the methods before any script runs. Names are case-sensitive, as in Java: "login"
    /// serves SDKLogin, while "Login" serves the separate CPembaLoginSDK. "Pay" exists on two
    /// classes, so the class path is part of what each row checks.
    /// </summary>
    public BridgeOperationTests()
    {
        m_Scripts.Native
            .Declare(Activity, "login", "getTouristId", "getFbUseId", "getGaid", "bindAccount", "ShowAd", "Login", "Logout")
            .Declare(Store, "showAd", "showInterstitialAd")
            .Declare(Payment, "Pay", "PullPurchaseProducts")
            .Declare(Invite, "invite", "getRecommenders", "deleteAllRecommenders")
            .Declare(Report, "purchaseEventsUpload")
            .Declare(GameData, "RequestGameData", "UploadGameData", "RequestDeleteData", "Pay", "RepairPayOrder", "CostCode")
            .Declare(Redeem, "requestRedeemCodeReward");
    }

    public void Dispose() => m_Scripts.Dispose();

    // Script call, then the native call it must make: class, method, takes a text, returns a text, the text.
    public static TheoryData<string, string, string, bool, bool, string?> Operations => new()
    {
        { "Host.CMoxLoginSDK.GetTouristId()", Activity, "getTouristId", false, true, null },
        { "Host.CMoxLoginSDK.GetFbUseId()", Activity, "getFbUseId", false, true, null },
        { "Host.CMoxLoginSDK.GetGaid()", Activity, "getGaid", false, true, null },
        { "Host.CMoxLoginSDK.BindAccount('google')", Activity, "bindAccount", true, true, "google" },
        { "Host.CMoxLoginSDK.BindAccount(nil)", Activity, "bindAccount", true, true, null },
        { "Host.CTavrinPaySDK.Pay('{\"productId\":\"gem_60\"}')", Payment, "Pay", true, false, "{\"productId\":\"gem_60\"}" },
        { "Host.CTavrinPaySDK.PullPurchaseProducts('')", Payment, "PullPurchaseProducts", true, false, "" },
        { "Host.CTavrinPaySDK.Pay(nil)", Payment, "Pay", false, false, null },
        { "Host.CMopubSDK.ShowAd('double_gold')", Store, "showAd", true, false, "double_gold" },
        { "Host.CMopubSDK.ShowInterstitialAd('level_end')", Store, "showInterstitialAd", true, false, "level_end" },
        { "Host.CPembaAdSDK.ShowAd()", Activity, "ShowAd", false, false, null },
        { "Host.CPembaLoginSDK.Login()", Activity, "Login", false, false, null },
        { "Host.CPembaLoginSDK.Logout()", Activity, "Logout", false, false, null },
        { "Host.CFacebookInviteSDK.Invite('join')", Invite, "invite", true, false, "join" },
        { "Host.CFacebookInviteSDK.GetRecommenders('')", Invite, "getRecommenders", true, false, "" },
        { "Host.CFacebookInviteSDK.DeleteAllRecommenders('all')", Invite, "deleteAllRecommenders", true, false, "all" },
        { "Host.CTavrinBISDK.Purchase('gem_60|0.99')", Report, "purchaseEventsUpload", true, false, "gem_60|0.99" },
        { "Host.CTavrinServerSDK.RequestGameData()", GameData, "RequestGameData", false, false, null },
        { "Host.CTavrinServerSDK.UploadGameData('{\"lv\":3}')", GameData, "UploadGameData", true, false, "{\"lv\":3}" },
        { "Host.CTavrinServerSDK.RequestDeleteData()", GameData, "RequestDeleteData", false, false, null },
        { "Host.CTavrinServerSDK.CostPayOrder('DSK1')", GameData, "Pay", true, false, "DSK1" },
        { "Host.CTavrinServerSDK.RepairPayOrder()", GameData, "RepairPayOrder", false, false, null },
        { "Host.CTavrinServerSDK.GetCodeAward('WELCOME')", Redeem, "requestRedeemCodeReward", true, false, "WELCOME" },
        { "Host.CTavrinServerSDK.CostCode('WELCOME')", GameData, "CostCode", true, false, "WELCOME" },
    };

    /// <summary>
    /// Null is not treated alike everywhere. Pay(nil) falls back to the native method without
    /// arguments (false, false, null), whereas BindAccount(nil) still calls the one-text method and
    /// passes null (true, true, null). The empty text counts as a text in both PullPurchaseProducts
    /// and GetRecommenders. A new operation needs a row in Operations and its method declared in
    /// the constructor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationMakesItsNativeCallWithItsArgumentRule(string script, string classPath, string method, bool takesText, bool returnsText, string? arg)
    {
        m_Scripts.Run(script);

        Assert.Equal(new NativeCall(classPath, method, takesText, returnsText, arg), m_Scripts.Native.Single());
    }

    /// <summary>
    /// The answer crosses from native to C#, then to Lua and back through Eval. A null answer must
    /// arrive as nil and return as null, while the empty text must stay an empty text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tourist-1f2e")]
    public void AccountQueriesHandTheNativeTextBackUnchanged(string? answer)
    {
        m_Scripts.Native.Answer(Activity, "getTouristId", answer).Answer(Activity, "bindAccount", answer);

        Assert.Equal(answer, m_Scripts.Eval("Host.CMoxLoginSDK.GetTouristId()"));
        Assert.Equal(answer, m_Scripts.Eval("Host.CMoxLoginSDK.BindAccount('facebook')"));
    }

    [Fact]
    public void TheIPhoneLoginIsAbsentWithoutAnyNativeCall()
    {
        Assert.Equal(false, m_Scripts.Eval("Host.CMoxLoginSDK.GetAppleIsLogged()"));
        Assert.Equal(string.Empty, m_Scripts.Eval("Host.CMoxLoginSDK.GetAppleUserId()"));
        // InitSDK creates the "~MoxLoginSDK" object, so it has to run before the next line can
        // find that object by name.
        m_Scripts.Run("Host.CMoxLoginSDK.InitSDK({}, function() end)");
        // UnbindAppleAccount is an instance method, so the script needs the component and calls it
        // with a colon, unlike the static calls above.
        m_Scripts.Run("Host.SceneObject.FindByName('~MoxLoginSDK'):GetComponent(Host.typeof(Host.CMoxLoginSDK)):UnbindAppleAccount()");

        Assert.Empty(m_Scripts.Native.Calls);
    }

    [Fact]
    public void SdkLoginLogsItsTwoLinesBeforeTheNativeCall()
    {
        // Starts at -1 so that a native method that never ran cannot be mistaken for one that ran
        // before any line was logged.
        int linesAtCall = -1;
        // Puts a probe in place of the recorded login method. It notes how many log lines exist at
        // the moment of the native call, which the log alone could not show afterwards.
        NativeBridge.Register(new NativeClass(Activity).AddMethod("login", _ => linesAtCall = m_Scripts.Log.Entries.Count));

        m_Scripts.Run("Host.CMoxLoginSDK.SDKLogin('google')");

        LogEntry[] lines = m_Scripts.Log.Entries.ToArray();
        Assert.Equal(2, linesAtCall);
        // Exactly two entries in total: a fixed line, then the argument. Together with the count
        // of 2 at the call, this proves that nothing is logged after it either.
        Assert.Equal([new LogEntry(LogLevel.Info, "登陆SDK"), new LogEntry(LogLevel.Info, "google")], lines);
    }

    [Fact]
    public void ANativeFailureIsAnErrorInTheCallingScript()
    {
        // Removes the classes declared in the constructor, so the bridge's class lookup itself
        // fails.
        NativeBridge.Reset();

        // pcall receives the bridge method as a value, followed by its argument. The C# exception
        // must become an ordinary Lua error, giving false and a message, rather than escape from
        // DoString.
        object?[] result = m_Scripts.Env.DoString("return pcall(Host.CTavrinPaySDK.Pay, 'gem_60')");

        Assert.Equal(false, result[0]);
        Assert.Contains("Native class not found: " + Payment, (string)result[1]!, StringComparison.Ordinal);
    }
}
