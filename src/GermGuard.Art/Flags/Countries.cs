namespace GermGuard.Art;

/// <summary>
/// The countries a player can pick at registration, in the order of the country list and of the
/// flag pictures: entry 0 stands for no country chosen, entries 1..Count-1 are countries sorted by
/// English name. The index is the country number sent to the leaderboard and stored under "FLAG".
/// </summary>
public static class Countries
{
    /// <summary>Label of entry 0, which has no flag.</summary>
    public const string NoneLabel = "Choose your country";

    private static readonly (string Name, string Code)[] _all =
    [
        (NoneLabel, ""),
        ("Algeria", "DZ"),
        ("Argentina", "AR"),
        ("Australia", "AU"),
        ("Austria", "AT"),
        ("Azerbaijan", "AZ"),
        ("Bangladesh", "BD"),
        ("Belgium", "BE"),
        ("Brazil", "BR"),
        ("Bulgaria", "BG"),
        ("Cameroon", "CM"),
        ("Canada", "CA"),
        ("Chile", "CL"),
        ("China", "CN"),
        ("Colombia", "CO"),
        ("Croatia", "HR"),
        ("Cuba", "CU"),
        ("Czechia", "CZ"),
        ("Denmark", "DK"),
        ("Egypt", "EG"),
        ("Estonia", "EE"),
        ("Ethiopia", "ET"),
        ("Finland", "FI"),
        ("France", "FR"),
        ("Georgia", "GE"),
        ("Germany", "DE"),
        ("Ghana", "GH"),
        ("Greece", "GR"),
        ("Hungary", "HU"),
        ("Iceland", "IS"),
        ("India", "IN"),
        ("Indonesia", "ID"),
        ("Iran", "IR"),
        ("Ireland", "IE"),
        ("Israel", "IL"),
        ("Italy", "IT"),
        ("Ivory Coast", "CI"),
        ("Jamaica", "JM"),
        ("Japan", "JP"),
        ("Kazakhstan", "KZ"),
        ("Kenya", "KE"),
        ("Kuwait", "KW"),
        ("Latvia", "LV"),
        ("Lebanon", "LB"),
        ("Lithuania", "LT"),
        ("Luxembourg", "LU"),
        ("Malaysia", "MY"),
        ("Mexico", "MX"),
        ("Morocco", "MA"),
        ("Netherlands", "NL"),
        ("New Zealand", "NZ"),
        ("Nigeria", "NG"),
        ("Norway", "NO"),
        ("Pakistan", "PK"),
        ("Panama", "PA"),
        ("Peru", "PE"),
        ("Philippines", "PH"),
        ("Poland", "PL"),
        ("Portugal", "PT"),
        ("Qatar", "QA"),
        ("Romania", "RO"),
        ("Russia", "RU"),
        ("Saudi Arabia", "SA"),
        ("Senegal", "SN"),
        ("Singapore", "SG"),
        ("South Africa", "ZA"),
        ("South Korea", "KR"),
        ("Spain", "ES"),
        ("Sweden", "SE"),
        ("Switzerland", "CH"),
        ("Thailand", "TH"),
        ("Tunisia", "TN"),
        ("Turkey", "TR"),
        ("Ukraine", "UA"),
        ("United Arab Emirates", "AE"),
        ("United Kingdom", "GB"),
        ("United States", "US"),
        ("Uzbekistan", "UZ"),
        ("Venezuela", "VE"),
        ("Vietnam", "VN"),
    ];

    /// <summary>Number of entries, entry 0 included.</summary>
    public static int Count => _all.Length;

    /// <summary>English name of entry i; entry 0 is "Choose your country".</summary>
    public static string Name(int i) => _all[i].Name;

    /// <summary>ISO 3166 alpha-2 code of entry i (upper case); "" for entry 0.</summary>
    public static string Code(int i) => _all[i].Code;

    /// <summary>Entry of the country with the given code, or 0 when no country has it.</summary>
    public static int IndexOf(string code)
    {
        for (var i = 1; i < _all.Length; i++)
            if (string.Equals(_all[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return 0;
    }
}
