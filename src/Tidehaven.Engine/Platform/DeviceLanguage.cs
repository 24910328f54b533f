namespace Tidehaven.Engine;

/// <summary>Languages the platform can report. Stored by name, so names never change.</summary>
public enum SystemLanguage
{
    Unknown, English, Portuguese, Spanish, French, German, Italian, Dutch, Polish, Russian, Turkish,
    Japanese, Korean, Chinese, Swedish, Norwegian, Danish, Finnish, Czech, Greek, Hungarian, Romanian,
}

/// <summary>The language of the machine the game runs on, from the usual locale variables.</summary>
public static class DeviceLanguage
{
    static SystemLanguage? forced;

    /// <summary>Pins the device language (the command line's --lang); null goes back to the environment.</summary>
    public static void Override(SystemLanguage? language) => forced = language;

    public static SystemLanguage Current => forced ?? FromEnvironment(Environment.GetEnvironmentVariable);

    internal static SystemLanguage FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var value = env(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.")) continue;
            return FromCode(value);
        }
        var culture = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return culture == "iv" ? SystemLanguage.English : FromCode(culture);
    }

    /// <summary>"pt_BR.UTF-8", "pt-PT", "en" and the like.</summary>
    public static SystemLanguage FromCode(string code) =>
        (code.Length >= 2 ? code[..2].ToLowerInvariant() : "") switch
        {
            "en" => SystemLanguage.English, "pt" => SystemLanguage.Portuguese, "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French, "de" => SystemLanguage.German, "it" => SystemLanguage.Italian,
            "nl" => SystemLanguage.Dutch, "pl" => SystemLanguage.Polish, "ru" => SystemLanguage.Russian,
            "tr" => SystemLanguage.Turkish, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "zh" => SystemLanguage.Chinese, "sv" => SystemLanguage.Swedish, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish, "cs" => SystemLanguage.Czech,
            "el" => SystemLanguage.Greek, "hu" => SystemLanguage.Hungarian, "ro" => SystemLanguage.Romanian,
            _ => SystemLanguage.Unknown,
        };
}
