using System.Globalization;

namespace GermGuard.Game.Localization;

/// <summary>The languages a player can choose. Pseudo is for checking layouts, not for players.</summary>
public enum Language
{
    English,
    Spanish,
    German,
    Pseudo,
}

/// <summary>Codes, names and cultures of the languages.</summary>
public static class Languages
{
    /// <summary>The languages offered in settings, in their menu order.</summary>
    public static readonly Language[] Offered = [Language.English, Language.Spanish, Language.German];

    public static string Code(Language l) => l switch
    {
        Language.Spanish => "es",
        Language.German => "de",
        Language.Pseudo => "qps",
        _ => "en",
    };

    /// <summary>A language's own name, the way its speakers look for it in a menu.</summary>
    public static string NativeName(Language l) => l switch
    {
        Language.Spanish => "Español",
        Language.German => "Deutsch",
        Language.Pseudo => "Pseudo",
        _ => "English",
    };

    /// <summary>Reads a stored code; anything unknown is null, so the caller can fall back.</summary>
    public static Language? FromCode(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "en" => Language.English,
        "es" => Language.Spanish,
        "de" => Language.German,
        "qps" => Language.Pseudo,
        _ => null,
    };

    /// <summary>The language of a system culture ("de-AT" is German), English for the rest.</summary>
    public static Language FromCulture(CultureInfo culture) =>
        FromCode(culture.TwoLetterISOLanguageName) is { } l && l != Language.Pseudo ? l : Language.English;

    /// <summary>
    /// The culture numbers are written in. A build without culture data still gets the right
    /// separators, from a hand-made format.
    /// </summary>
    public static NumberFormatInfo Numbers(Language l)
    {
        string name = l switch { Language.Spanish => "es-ES", Language.German => "de-DE", _ => "en-US" };
        try
        {
            return CultureInfo.GetCultureInfo(name).NumberFormat;
        }
        catch (CultureNotFoundException)
        {
            var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
            bool comma = l is Language.Spanish or Language.German;
            f.NumberGroupSeparator = comma ? "." : ",";
            f.NumberDecimalSeparator = comma ? "," : ".";
            return f;
        }
    }
}
