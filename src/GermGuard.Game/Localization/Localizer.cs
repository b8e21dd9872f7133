using System.Globalization;

namespace GermGuard.Game.Localization;

/// <summary>
/// Turns the texts the screens hold (the game's own English, which scenarios and logs read) into
/// what the player reads in the chosen language. The renderer asks it for every label it draws;
/// numbers are written in the language's culture. A text the table lacks is shown as it is and
/// remembered in <see cref="Misses"/>, so a test walking every screen can list them.
/// </summary>
public sealed class Localizer
{
    private static readonly Lazy<IReadOnlyDictionary<string, string>> English = new(() => StringTable.Load("en"));
    private static readonly Lazy<StringTable>[] Tables =
    [
        new(() => new StringTable(English.Value)),
        new(() => new StringTable(StringTable.Load("es"))),
        new(() => new StringTable(StringTable.Load("de"))),
        new(() => new StringTable(Pseudo.Table(English.Value.Keys))),
    ];

    // Labels are drawn every frame: remember what each text became (bounded, per language).
    private const int CacheLimit = 4096;
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _misses = new(StringComparer.Ordinal);
    private Language _language;
    private StringTable _table;
    private NumberFormatInfo _numbers;

    public Localizer(Language language = Language.English)
    {
        _language = language;
        _table = Tables[(int)language].Value;
        _numbers = Languages.Numbers(language);
    }

    /// <summary>The language shown; setting it takes effect on the next frame drawn.</summary>
    public Language Language
    {
        get => _language;
        set
        {
            if (value == _language) return;
            _language = value;
            _table = Tables[(int)value].Value;
            _numbers = Languages.Numbers(value);
            _cache.Clear();
        }
    }

    /// <summary>Texts asked for that no table entry covers (names and numbers aside).</summary>
    public IReadOnlyCollection<string> Misses => _misses;

    /// <summary>Every English text and pattern the tables cover.</summary>
    public static IEnumerable<string> Catalogue => English.Value.Keys;

    /// <summary>A language's own table, read from the game's files.</summary>
    public static IReadOnlyDictionary<string, string> RawTable(Language l) =>
        l == Language.Pseudo ? Pseudo.Table(English.Value.Keys) : StringTable.Load(Languages.Code(l));

    public string Display(string text)
    {
        if (text.Length == 0) return text;
        if (_cache.TryGetValue(text, out var done)) return done;
        var shown = Translate(text);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[text] = shown;
        return shown;
    }

    private string Translate(string text)
    {
        if (_table.TryExact(text, out var exact)) return exact;
        if (IsNumber(text, out long n)) return n.ToString("N0", _numbers);
        if (!HasLetters(text)) return text;
        if (_table.TryPattern(text, out var format, out var args))
        {
            var filled = args.Select(a => IsNumber(a, out long v) ? v.ToString("N0", _numbers) : Translate(a)).ToArray<object>();
            return string.Format(CultureInfo.InvariantCulture, format, filled);
        }
        _misses.Add(text);
        return text;
    }

    private static bool IsNumber(string s, out long value) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool HasLetters(string s)
    {
        foreach (char c in s)
            if (char.IsLetter(c)) return true;
        return false;
    }
}
