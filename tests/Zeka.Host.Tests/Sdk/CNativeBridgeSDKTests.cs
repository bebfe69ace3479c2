/*
 * Checks CNativeBridgeSDK, whose native answers are texts that it converts to integers. The tests
 * set the recorded native side's answer, call the static method, then compare the number or the
 * FormatException, and for successful calls the NativeCall that was made. The tracking prompt
 * methods are checked for making no native call.
 */
using Zeka.Host.Sdk;

namespace Zeka.Host.Tests.Sdk;

public sealed class CNativeBridgeSDKTests : IDisposable
{
    private const string Activity = "com.kelvane3d.player.KelvanePlayerActivity";
    private const string Store = "com.kelvane3d.sdk.tavrinGames.TavrinSDK";

    private readonly RecordingNativeSide m_Native = new RecordingNativeSide()
        .Declare(Activity, "GetIPhoneNotchScreenHeight")
        .Declare(Store, "gotoStorePage", "isCanShowInterstitial", "setCreateRoleTime");

    public void Dispose() => m_Native.Dispose();

    /// <summary>
    /// The accepted form is a plain decimal integer with an optional sign, up to the largest int,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("44", 44)]
    [InlineData("0", 0)]
    [InlineData("-12", -12)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", int.MaxValue)]
    public void ThePhoneTopHeightIsTheNativeDecimalInteger(string answer, int expected)
    {
        m_Native.Answer(Activity, "GetIPhoneNotchScreenHeight", answer);

        Assert.Equal(expected, CNativeBridgeSDK.GetPhoneTopHeight());
        Assert.Equal(new NativeCall(Activity, "GetIPhoneNotchScreenHeight", false, true, null), m_Native.Single());
    }

    /// <summary>
    /// Surrounding space, a unit, a fraction and hexadecimal are all refused. The last row is one
    /// above int.MaxValue. Assert.Throws wants the exact type, so null and overflow must also end
    /// in FormatException, although int.Parse would throw other exceptions for those two.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" 44")]
    [InlineData("44px")]
    [InlineData("4.5")]
    [InlineData("0x2C")]
    [InlineData("2147483648")]
    public void AnAbsentOrNonIntegerAnswerFailsTheCall(string? answer)
    {
        m_Native.Answer(Activity, "GetIPhoneNotchScreenHeight", answer).Answer(Store, "isCanShowInterstitial", answer);

        var height = Assert.Throws<FormatException>(() => CNativeBridgeSDK.GetPhoneTopHeight());
        var interstitial = Assert.Throws<FormatException>(() => CNativeBridgeSDK.IsCanShowInterstitial("level_end"));

        // The message must name the native method, so that a log reader can tell which answer was
        // unusable.
        Assert.StartsWith("CNativeBridgeSDK Error : GetIPhoneNotchScreenHeight answered", height.Message, StringComparison.Ordinal);
        Assert.Contains("isCanShowInterstitial", interstitial.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void StoreCallsUseTheStoreClassWithTheirArgumentRule()
    {
        m_Native.Answer(Store, "isCanShowInterstitial", "1");

        CNativeBridgeSDK.StoreScore();
        Assert.Equal(1, CNativeBridgeSDK.IsCanShowInterstitial("level_end"));
        CNativeBridgeSDK.SetCreateRoleTime("1700000000");
        // Null switches to the native method without arguments, so the same method name is
        // recorded with two different signatures.
        CNativeBridgeSDK.SetCreateRoleTime(null);

        Assert.Equal(
            [
                new NativeCall(Store, "gotoStorePage", false, false, null),
                new NativeCall(Store, "isCanShowInterstitial", true, true, "level_end"),
                new NativeCall(Store, "setCreateRoleTime", true, false, "1700000000"),
                new NativeCall(Store, "setCreateRoleTime", false, false, null),
            ],
            m_Native.Calls);
    }

    [Fact]
    public void TheTrackingPromptIsAnIPhoneMatterAndMakesNoNativeCall()
    {
        // The answer is a fixed 0, with no native question behind it.
        Assert.Equal(0, CNativeBridgeSDK.IsCanShowApplyIdfa());
        CNativeBridgeSDK.ApplyIdfa();

        Assert.Empty(m_Native.Calls);
    }
}
