/*
 * Turns the argument list into an Options record or one error message, without printing or exiting
 * itself. Parse walks the list once from left to right, splits off an inline "=value", and lets a
 * switch copy the options record with one property changed. The local function Value fetches an
 * option's argument and may move the loop index on, while IsOption decides what counts as an
 * option rather than a value. The first error ends parsing, and conflicts between options are
 * checked only after the loop.
 */
using System.Globalization;

namespace GermGuard.Desktop.Cli;

/// <summary>The result of reading the command line: options, or the one reason they are wrong.</summary>
internal readonly record struct ParseResult(Options? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so there a false value means Error holds the
    /// message. A default ParseResult has both null and is not Ok either.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>
/// Reads the program's arguments. Every value option accepts both "--name value" and
/// "--name=value"; anything unknown, missing or malformed is an error with one clear reason.
/// </summary>
internal static class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// A repeated option overwrites its earlier value, so "--seed 1 --seed 2" gives 2. Help does
    /// not stop the loop: a bad argument after it still yields an error.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits, so a value may contain more of them. With eq > 2 the name
            // has at least one character after the dashes; "--=x" stays whole and is reported as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            // Prefers the inline text, even when it is empty or starts with a dash. Otherwise it
            // takes the next argument and advances i, so the loop does not read that argument
            // again. On failure it sets error and returns "", so callers test error before adding
            // a message of their own.
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !IsOption(args[i + 1])) return args[++i];
                error = $"{name} needs a value";
                return "";
            }

            switch (name)
            {
                case "--help" or "-h" or "-?": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--delete-prefs": o = o with { DeletePrefs = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--data-dir":
                {
                    var v = Value();
                    if (error is null && v.Trim().Length == 0) error = "--data-dir needs a folder";
                    o = o with { DataDir = v };
                    break;
                }
                case "--language":
                {
                    var v = Value();
                    // The code is checked as typed, then stored trimmed and in lower case.
                    if (error is null && GermGuard.Game.Localization.Languages.FromCode(v) is null) error = $"--language needs en, es or de, not '{v}'";
                    o = o with { Language = v.Trim().ToLowerInvariant() };
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (error is null && v.Trim().Length == 0) error = "--script needs a file";
                    o = o with { Script = v };
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (error is null && v.Trim().Length == 0) error = "--replay needs a file";
                    o = o with { Replay = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Leaves the switch with the "needs a value" message intact, which the parse
                    // failure below would otherwise replace.
                    if (error is not null) break;
                    if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                    else error = $"--seed needs a whole number, not '{v}'";
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (error is not null) break;
                    // NumberStyles.None admits digits only, so "+5", "1.5" and " 5" fail, as does
                    // a number too big for long. "0" parses but is stopped by n > 0.
                    if (long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o = o with { Frames = n };
                    else error = $"--frames needs a positive whole number, not '{v}'";
                    break;
                }
                case "--server":
                {
                    var v = Value();
                    if (error is null && !IsHttpUrl(v)) error = $"--server needs an http:// or https:// address, not '{v}'";
                    o = o with { Server = v };
                    break;
                }
                default:
                    error = IsOption(arg) ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }
            // Values stored alongside an error are dropped here with the record.
            if (error is not null) return new ParseResult(null, error);
            // Catches "--headless=1": the switch has already set the flag, but the result is an
            // error.
            if (inline is not null && !TakesValue(name)) return new ParseResult(null, $"{name} takes no value");
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.Replay is not null && o.Script is not null) return new ParseResult(null, "--replay and --script cannot be used together");
        if (o.Server is not null && o.Offline) return new ParseResult(null, "--server and --offline cannot be used together");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// A dash followed by a digit is not an option, which lets "--seed -5" work. A lone "-" is not
    /// one either.
    /// </summary>
    private static bool IsOption(string s) => s.StartsWith('-') && s.Length > 1 && !char.IsDigit(s[1]);

    /// <summary>
    /// Must list each option whose case calls Value; one left out would still accept "--name value"
    /// but reject "--name=value".
    /// </summary>
    private static bool TakesValue(string name) => name is "--data-dir" or "--language" or "--script" or "--replay" or "--seed" or "--frames" or "--server";

    /// <summary>
    /// "localhost:8080" fails because "localhost" is read as the scheme.
    /// </summary>
    private static bool IsHttpUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    public const string Usage = """
        GermGuard: smash the viruses, keep your character healthy.

        Usage: GermGuard [options]

          --data-dir DIR   keep the profile, key file, log and local leaderboard in DIR
                           (default: $XDG_DATA_HOME/germguard or ~/.local/share/germguard)
          --headless       run without a window, fixed 1/60 s frames, as fast as possible
          --script FILE    play a scenario file (with or without a window); exit 0 passed, 1 failed
          --replay FILE    play a recorded level again (.ggreplay); with --headless print its
                           outcome and digest, exit 0 when they match the recording, 1 when not
          --seed N         fix the random numbers
          --frames N       stop after N frames
          --server URL     use a shared leaderboard service instead of the built-in one
          --offline        play with no network
          --language L     show the game in en, es or de (default: the system's language)
          --delete-prefs   wipe the profile at start
          --dev            developer panels and diagnostics
          --stats          print start-up time, memory and frame-time percentiles at exit
          --bench          draw a built-in busy scene instead of the game (renderer timing)
          --help           this text

        Keys: F11 full screen, Esc pause. Exit codes: 0 ok, 1 scenario failed, 2 bad command line,
        3 no display.
        """;
}
