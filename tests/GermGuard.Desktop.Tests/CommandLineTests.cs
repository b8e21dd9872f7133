/*
 * Pins down which command lines CommandLine.Parse accepts and what it says about the rest. A good
 * line gives options and no error; a bad one gives an error and no options. The last test ties the
 * usage text to the parser, so that help and behaviour cannot drift apart for the options it
 * lists.
 */
using GermGuard.Desktop.Cli;

namespace GermGuard.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Values may follow as the next argument or after an equals sign. "-5" counts as a value for
    /// --seed although it starts with a dash, whereas "--headless" in that place is refused below
    /// as a missing value.
    /// </summary>
    public static TheoryData<string[], object> Good => new()
    {
        { [], new Options() },
        { ["--headless"], new Options { Headless = true } },
        { ["--data-dir", "/tmp/x"], new Options { DataDir = "/tmp/x" } },
        { ["--data-dir=/tmp/y z"], new Options { DataDir = "/tmp/y z" } },
        { ["--script", "a.txt", "--headless"], new Options { Script = "a.txt", Headless = true } },
        { ["--seed", "-5"], new Options { Seed = -5 } },
        { ["--seed=42", "--frames=10"], new Options { Seed = 42, Frames = 10 } },
        { ["--server", "http://127.0.0.1:5000/"], new Options { Server = "http://127.0.0.1:5000/" } },
        { ["--offline", "--delete-prefs", "--dev", "--stats", "--bench"], new Options { Offline = true, DeletePrefs = true, Dev = true, Stats = true, Bench = true } },
        { ["--replay", "run.ggreplay", "--headless"], new Options { Replay = "run.ggreplay", Headless = true } },
        { ["-h"], new Options { Help = true } },
        { ["--help", "--headless"], new Options { Help = true, Headless = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_good_command_lines(string[] args, object expected)
    {
        var r = CommandLine.Parse(args);
        Assert.Null(r.Error);
        // The whole Options object is compared, so a row also fails when an option it does not
        // mention is changed.
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// A value left out and a value left empty are told apart: "--data-dir" needs a value,
    /// "--data-dir=" needs a folder. A seed of 99999999999 is all digits but beyond a 32-bit int,
    /// and gets the same reason as 1.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--headless" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames=ten" }, "--frames needs a positive whole number, not 'ten'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--script=  " }, "--script needs a file")]
    [InlineData(new[] { "--server", "ftp://x" }, "--server needs an http:// or https:// address")]
    [InlineData(new[] { "--server", "localhost:5000" }, "--server needs an http:// or https:// address")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--replay=" }, "--replay needs a file")]
    [InlineData(new[] { "--replay", "a.ggreplay", "--script", "b.scenario" }, "--replay and --script cannot be used together")]
    [InlineData(new[] { "--server", "http://a/", "--offline" }, "--server and --offline cannot be used together")]
    public void Refuses_bad_command_lines_with_one_reason(string[] args, string reason)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        // Only a fragment has to match, so some rows leave out the end of the message.
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Usage_names_every_option_it_accepts()
    {
        // Written out by hand: a new option must be added here, and if it takes a value, to the
        // choice of arguments below as well.
        foreach (var option in new[] { "--data-dir", "--headless", "--script", "--replay", "--seed", "--frames", "--server", "--offline", "--delete-prefs", "--dev", "--stats", "--bench", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
            var args = option is "--data-dir" or "--script" or "--replay" ? [option, "x"] : option is "--seed" or "--frames" ? [option, "3"]
                : option == "--server" ? [option, "https://example.org"] : new[] { option };
            // Each option is parsed alone, so pairs that exclude each other, such as --replay and
            // --script, do not collide. The "3" suits both --seed and --frames, which must be
            // positive.
            Assert.True(CommandLine.Parse(args).Ok, option);
        }
    }
}
