using System.Globalization;
using GermGuard.Leaderboard.Http;

namespace GermGuard.Leaderboard.Users;

/// <summary>Reads and checks the fields of the player forms; each problem goes into the error list.</summary>
internal static class PlayerFields
{
    public const int MaxGameDataLength = 256;

    public const string NoCountry = "Choose your country.";
    public const string UnknownCountry = "The country is not in the list.";
    public const string BadScore = "The score must be a whole number from 0 to 2147483647.";
    public const string BadGameData = "The game data must be at most 256 characters, with no character a user name may not hold.";

    /// <summary>"username": a name by <see cref="NameRules"/>.</summary>
    public static (string Name, string Key)? UserName(FormFields form, ErrorList errors)
    {
        var raw = One(form, "username", NameRules.Empty, errors);
        if (raw is null)
            return null;
        if (NameRules.TryAccept(raw, out var name, out var key, out var refusal))
            return (name, key);
        errors.Add("username", refusal!);
        return null;
    }

    /// <summary>"flag": 0 for no country, else a country number up to <paramref name="maxFlag"/>.</summary>
    public static int? Flag(FormFields form, int maxFlag, ErrorList errors)
    {
        var raw = One(form, "flag", NoCountry, errors);
        if (raw is null)
            return null;
        if (!TryWholeNumber(raw, out var flag))
        {
            errors.Add("flag", NoCountry);
            return null;
        }
        if (flag > maxFlag)
        {
            errors.Add("flag", UnknownCountry);
            return null;
        }
        return flag;
    }

    /// <summary>"score": a whole number from 0 to int.MaxValue, decimal digits only.</summary>
    public static int? Score(FormFields form, ErrorList errors)
    {
        var raw = One(form, "score", BadScore, errors);
        if (raw is null)
            return null;
        if (TryWholeNumber(raw, out var score))
            return score;
        errors.Add("score", BadScore);
        return null;
    }

    /// <summary>"game_data": optional free text of the game; null when not sent.</summary>
    public static string? GameData(FormFields form, ErrorList errors)
    {
        if (!form.TryGet("game_data", out var values))
            return null;
        if (values.Count != 1)
        {
            errors.Add("game_data", Repeated("game_data"));
            return null;
        }
        var text = values[0];
        // The lists show it beside names, so it keeps out what names keep out: controls, direction
        // overrides and other format characters, bytes that were not UTF-8.
        if (text.Length > MaxGameDataLength || !NameRules.IsWellFormedUtf16(text) || !text.EnumerateRunes().All(NameRules.IsAllowed))
        {
            errors.Add("game_data", BadGameData);
            return null;
        }
        return text;
    }

    /// <summary>The single value of <paramref name="field"/>; a missing or repeated field is an error.</summary>
    internal static string? One(FormFields form, string field, string missing, ErrorList errors)
    {
        if (!form.TryGet(field, out var values) || values.Count == 0)
        {
            errors.Add(field, missing);
            return null;
        }
        if (values.Count > 1)
        {
            errors.Add(field, Repeated(field));
            return null;
        }
        return values[0];
    }

    internal static string Repeated(string field) => $"The field \"{field}\" was sent more than once.";

    private static bool TryWholeNumber(string raw, out int value) =>
        int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
