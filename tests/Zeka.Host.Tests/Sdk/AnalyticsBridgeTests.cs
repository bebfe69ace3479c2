/*
 * Checks that the analytics bridge classes turn each C# call into the expected native call. A
 * recording native side declares the Java class and method names the bridges use and keeps a
 * NativeCall for every call made: class, method, whether it takes a text, whether it returns one,
 * and the text. The tests call the static bridge methods and compare the recorded calls with the
 * expected list.
 */
using Zeka.Host.Sdk;

namespace Zeka.Host.Tests.Sdk;

public sealed class AnalyticsBridgeTests : IDisposable
{
    private const string Attribution = "com.kelvane3d.sdk.tavrinGames.Statistics.AppsflyerSdk";
    private const string Firebase = "com.kelvane3d.sdk.tavrinGames.Statistics.FirebaseSdk";
    private const string Analytics = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinAnalyticsSDK";

    /// <summary>
    /// Attribute arguments must be constants and cannot hold delegates, so InlineData passes a key
    /// and the test looks up the method here. A new InlineData row needs an entry with the same
    /// key.
    /// </summary>
    private static readonly Dictionary<string, Action<string?>> s_Operations = new()
    {
        ["CAppsFlyerSDK.CustomEvent"] = CAppsFlyerSDK.CustomEvent,
        ["CAppsFlyerSDK.RegisterComplete"] = CAppsFlyerSDK.RegisterComplete,
        ["CAppsFlyerSDK.LoginEvent"] = CAppsFlyerSDK.LoginEvent,
        ["CAppsFlyerSDK.GuideComplete"] = CAppsFlyerSDK.GuideComplete,
        ["CAppsFlyerSDK.AdView"] = CAppsFlyerSDK.AdView,
        ["CAppsFlyerSDK.Purchase"] = CAppsFlyerSDK.Purchase,
        ["CAppsFlyerSDK.UpLoadLtv"] = CAppsFlyerSDK.UpLoadLtv,
        ["CFirebaseSDK.AdImpressionRevenue"] = CFirebaseSDK.AdImpressionRevenue,
        ["CFirebaseSDK.CustomEventParam"] = CFirebaseSDK.CustomEventParam,
        ["CTavrinAnalyticsSDK.CustomEventParams"] = CTavrinAnalyticsSDK.CustomEventParams,
    };

    /// <summary>
    /// The names are matched as text. A bridge method that calls a name not declared here finds no
    /// native method to call.
    /// </summary>
    private readonly RecordingNativeSide m_Native = new RecordingNativeSide()
        .Declare(Attribution, "AFCustomEvent", "AFRegisterComplete", "AFLoginEvent", "AFGuideComplete", "AFAdView", "AFPurchase", "AFLtv", "AFGetAppsFlyerId")
        .Declare(Firebase, "AdImpressionRevenue", "CustomEventParam")
        .Declare(Analytics, "CustomEventParams");

    public void Dispose() => m_Native.Dispose();

    [Theory]
    [InlineData("CAppsFlyerSDK.CustomEvent", Attribution, "AFCustomEvent")]
    [InlineData("CAppsFlyerSDK.RegisterComplete", Attribution, "AFRegisterComplete")]
    [InlineData("CAppsFlyerSDK.LoginEvent", Attribution, "AFLoginEvent")]
    [InlineData("CAppsFlyerSDK.GuideComplete", Attribution, "AFGuideComplete")]
    [InlineData("CAppsFlyerSDK.AdView", Attribution, "AFAdView")]
    [InlineData("CAppsFlyerSDK.Purchase", Attribution, "AFPurchase")]
    [InlineData("CAppsFlyerSDK.UpLoadLtv", Attribution, "AFLtv")]
    [InlineData("CFirebaseSDK.AdImpressionRevenue", Firebase, "AdImpressionRevenue")]
    [InlineData("CFirebaseSDK.CustomEventParam", Firebase, "CustomEventParam")]
    [InlineData("CTavrinAnalyticsSDK.CustomEventParams", Analytics, "CustomEventParams")]
    public void EachOperationMakesExactlyOneNativeCallWithItsTextUnchanged(string operation, string classPath, string method)
    {
        // The separators and the non-ASCII characters show that the text is neither split nor
        // re-encoded on its way.
        s_Operations[operation]("af_revenue|0.99,小明");
        // A null text selects the native method without arguments, so the second expected call has
        // false for "takes a text".
        s_Operations[operation](null);

        // Comparing the whole list, in order, also fails on an extra call, not only on a wrong or
        // missing one.
        Assert.Equal(
            [new NativeCall(classPath, method, true, false, "af_revenue|0.99,小明"), new NativeCall(classPath, method, false, false, null)],
            m_Native.Calls);
    }

    /// <summary>
    /// Null and the empty text are separate cases: the id must come back as the native side gave
    /// it, without one being turned into the other.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1700000000000-1234")]
    public void TheAttributionIdIsTheNativeText(string? answer)
    {
        m_Native.Answer(Attribution, "AFGetAppsFlyerId", answer);

        Assert.Equal(answer, CAppsFlyerSDK.GetAppsFlyerId());
        Assert.Equal(new NativeCall(Attribution, "AFGetAppsFlyerId", false, true, null), m_Native.Single());
    }

    /// <summary>
    /// These operations do nothing on the native side, even when they are given an event text that
    /// looks complete.
    /// </summary>
    [Fact]
    public void TheEmptyOperationsMakeNoNativeCall()
    {
        CAppsFlyerSDK.InitSDK();
        CPembaStatisticsSDK.InitSDK();
        CPembaStatisticsSDK.CustomEvent("level_start");
        CUmengSDK.CustomEventParam("dot_init|initname,启动游戏|initid,1");

        Assert.Empty(m_Native.Calls);
    }
}
