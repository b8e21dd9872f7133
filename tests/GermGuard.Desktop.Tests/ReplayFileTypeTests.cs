/*
 * Checks the desktop files under tools/publish against each other and against the replays the game
 * writes, then runs the installer on a package assembled in a temporary folder. Publish locates
 * the source files and Entry reads the desktop entry as keys and values. Run executes the copied
 * install script, first to install into a private prefix and then to remove what it installed, so
 * the system's own folders are not the target.
 */
using System.Text;
using System.Xml.Linq;
using GermGuard.Game.Replays;

namespace GermGuard.Desktop.Tests;

/// <summary>The published build's replay file type: the desktop entry opens what the MIME package names, as the game writes it.</summary>
public class ReplayFileTypeTests
{
    private static string Publish(string file) => Path.Combine(Repo.Root(), "tools", "publish", file);

    /// <summary>
    /// Splits at the first "=" only, so a value may contain more of them. Group headings and
    /// comments are dropped, and a key given twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Entry() =>
        File.ReadAllLines(Publish("germguard.desktop"))
            .Where(l => l.Contains('=') && !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    [Fact]
    public void The_entry_declares_the_type_the_package_defines_and_hands_the_file_to_the_game()
    {
        var entry = Entry();
        XNamespace ns = "http://www.freedesktop.org/standards/shared-mime-info";
        var type = XDocument.Load(Publish("germguard-replay.xml")).Root!.Element(ns + "mime-type")!;
        // MimeType is a list closed by ";", which would leave an empty last item. Comparing whole
        // lists also demands that the entry declares this one type and no other.
        Assert.Equal([type.Attribute("type")!.Value], entry["MimeType"].Split(';', StringSplitOptions.RemoveEmptyEntries));
        // %f is the desktop entry code for a single file path, which is how an opened replay
        // reaches the program.
        Assert.EndsWith(" %f", entry["Exec"], StringComparison.Ordinal);
        Assert.Equal("*" + ReplayKeeper.Extension, type.Element(ns + "glob")!.Attribute("pattern")!.Value);

        // The first bytes the package looks for are the ones every replay the game writes begins with.
        var magic = type.Element(ns + "magic")!.Element(ns + "match")!;
        Assert.Equal("0", magic.Attribute("offset")!.Value);
        var written = ReplayMaker.Level(1);
        // The whole declared value is compared with the first four bytes, so it has to be exactly
        // four ASCII characters long.
        Assert.Equal(Encoding.ASCII.GetBytes(magic.Attribute("value")!.Value), written[..4]);

        var meta = XDocument.Load(Publish("germguard.metainfo.xml")).Root!;
        Assert.Contains(type.Attribute("type")!.Value, meta.Element("provides")!.Elements("mediatype").Select(e => e.Value));
    }

    // The installer run on a package laid out as tools/publish.sh lays it out, into a private prefix.
    [Fact]
    public void The_installer_registers_the_type_for_the_installed_game_and_removes_it_again()
    {
        var root = Directory.CreateTempSubdirectory("gg-install-").FullName;
        try
        {
            var pkg = Path.Combine(root, "germguard");
            var share = Path.Combine(pkg, "share");
            Directory.CreateDirectory(Path.Combine(share, "applications"));
            Directory.CreateDirectory(Path.Combine(share, "mime", "packages"));
            // Empty files are enough, because the test looks at what the script registers and does
            // not start the installed game.
            File.WriteAllText(Path.Combine(pkg, "GermGuard"), "");
            File.WriteAllText(Path.Combine(pkg, "libraylib.so"), "");
            File.Copy(Publish("install.sh"), Path.Combine(pkg, "install.sh"));
            File.Copy(Publish("germguard.desktop"), Path.Combine(share, "applications", "org.germguard.GermGuard.desktop"));
            File.Copy(Publish("germguard-replay.xml"), Path.Combine(share, "mime", "packages", "org.germguard.GermGuard.xml"));
            var prefix = Path.Combine(root, "prefix");

            Run(pkg, prefix);
            var desktop = File.ReadAllText(Path.Combine(prefix, "share", "applications", "org.germguard.GermGuard.desktop"));
            // The installed entry must hold the absolute path under the prefix; the line end in
            // the expected text shows that nothing follows %f.
            Assert.Contains($"Exec={Path.Combine(prefix, "lib", "germguard", "GermGuard")} %f\n", desktop, StringComparison.Ordinal);
            var package = Path.Combine(prefix, "share", "mime", "packages", "org.germguard.GermGuard.xml");
            Assert.True(File.Exists(package));
            // globs2 is generated by update-mime-database, so its content is checked only where
            // that tool is present, and after removal only if the file exists.
            var globs = Path.Combine(prefix, "share", "mime", "globs2");
            if (File.Exists("/usr/bin/update-mime-database"))
                Assert.Contains("application/x-germguard-replay:*.ggreplay", File.ReadAllText(globs), StringComparison.Ordinal);

            Run(pkg, "--remove", prefix);
            Assert.False(File.Exists(package));
            if (File.Exists(globs)) Assert.DoesNotContain("germguard", File.ReadAllText(globs), StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void Run(string pkg, params string[] args)
    {
        // Going through sh means the copied script needs no execute permission, and ArgumentList
        // passes paths with spaces unsplit.
        var start = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(pkg, "install.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
    }
}
