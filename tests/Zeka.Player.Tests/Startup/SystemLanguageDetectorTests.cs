/*
 * Checks how locale names become engine language numbers, and which source wins when the culture
 * and the environment variables disagree. The variables come from a lookup function, so the tests
 * never touch the real environment.
 */
using Zeka.Engine.Platform;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Startup;

public sealed class SystemLanguageDetectorTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguages.ChineseSimplified)]
    [InlineData("zh-Hans-CN", SystemLanguages.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguages.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguages.ChineseTraditional)]
    [InlineData("zh", SystemLanguages.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguages.English)]
    [InlineData("pt-BR", SystemLanguages.Portuguese)]
    [InlineData("de_DE@euro", SystemLanguages.German)]
    [InlineData("ja_JP.eucJP", SystemLanguages.Japanese)]
    [InlineData("C", SystemLanguages.English)]
    [InlineData("POSIX", SystemLanguages.English)]
    [InlineData("sw_KE", SystemLanguages.Unknown)]
    public void LocalesMapToTheEngineLanguages(string locale, int expected)
    {
        Assert.Equal(expected, SystemLanguageDetector.FromLocale(locale));
    }

    [Fact]
    public void TheCultureWinsThenTheLocaleVariablesInPosixOrder()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "ru_RU.UTF-8" };
        Assert.Equal(SystemLanguages.Korean, SystemLanguageDetector.Detect("ko-KR", env.GetValueOrDefault));
        Assert.Equal(SystemLanguages.Russian, SystemLanguageDetector.Detect(string.Empty, env.GetValueOrDefault));
        // LC_ALL now beats LC_MESSAGES, which beat LANG just before: Spanish, not Russian or
        // French.
        env["LC_ALL"] = "es_ES.UTF-8";
        Assert.Equal(SystemLanguages.Spanish, SystemLanguageDetector.Detect(string.Empty, env.GetValueOrDefault));
        // With no source at all the answer is English, not Unknown.
        Assert.Equal(SystemLanguages.English, SystemLanguageDetector.Detect(string.Empty, _ => null));
    }
}
