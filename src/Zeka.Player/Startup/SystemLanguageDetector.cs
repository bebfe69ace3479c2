using Zeka.Engine.Platform;

namespace Zeka.Player.Startup;

/// <summary>
/// The system language in the engine's numbering, from the OS culture name or, on POSIX systems,
/// the locale variables (the culture is invariant in this build, so they are the reliable source).
/// </summary>
public static class SystemLanguageDetector
{
    private static readonly string[] s_LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static int Detect() => Detect(System.Globalization.CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);

    public static int Detect(string? cultureName, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(cultureName))
        {
            return FromLocale(cultureName);
        }

        foreach (string variable in s_LocaleVariables)
        {
            string? value = environment(variable);
            if (!string.IsNullOrEmpty(value))
            {
                return FromLocale(value);
            }
        }

        return SystemLanguages.English;
    }

    /// <summary>Maps a locale such as "zh_TW.UTF-8", "pt-BR" or "C" to a language.</summary>
    public static int FromLocale(string locale)
    {
        string name = locale.Split('.', '@')[0];
        string[] parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        string rest = parts.Length > 1 ? string.Join('-', parts[1..]).ToUpperInvariant() : string.Empty;
        return language switch
        {
            "" or "c" or "posix" => SystemLanguages.English,
            "en" => SystemLanguages.English,
            "zh" => ChineseVariant(rest),
            "fr" => SystemLanguages.French,
            "de" => SystemLanguages.German,
            "ja" => SystemLanguages.Japanese,
            "ko" => SystemLanguages.Korean,
            "pt" => SystemLanguages.Portuguese,
            "ru" => SystemLanguages.Russian,
            "es" => SystemLanguages.Spanish,
            _ => SystemLanguages.Unknown,
        };
    }

    private static int ChineseVariant(string rest)
    {
        if (rest.Contains("HANT", StringComparison.Ordinal) || rest is "TW" or "HK" or "MO")
        {
            return SystemLanguages.ChineseTraditional;
        }

        if (rest.Contains("HANS", StringComparison.Ordinal) || rest is "CN" or "SG")
        {
            return SystemLanguages.ChineseSimplified;
        }

        return SystemLanguages.Chinese;
    }
}
