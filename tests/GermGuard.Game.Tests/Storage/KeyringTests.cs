using System.Diagnostics;
using GermGuard.Game.Profile;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// The token's key in the desktop keyring: against a real keyring daemon on a private session
/// bus, an existing key file moves into the keyring and leaves the folder, and the token still
/// opens from the keyring alone; with no keyring the key file serves and the log says so.
/// </summary>
public sealed class KeyringTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>A registered profile as an older build left it: the token sealed under a key file beside it.</summary>
    private byte[] RegisteredWithKeyFile(string token)
    {
        var prefs = new JsonFilePrefs(_folder.Path, null, new AesGcmProtectedStorage(_folder.Path), ProfileKeys.Protected);
        prefs.SetInt(ProfileKeys.LOGIN, 1);
        prefs.SetString(ProfileKeys.token, token);
        prefs.Flush();
        return File.ReadAllBytes(_folder.File(AesGcmProtectedStorage.DefaultKeyFileName));
    }

    [SkippableFact]
    public void A_key_file_moves_into_a_real_keyring_and_the_token_opens_from_there()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Secret Service test runs on Linux");
        foreach (var tool in new[] { "dbus-run-session", "gnome-keyring-daemon", "secret-tool" })
            Skip.IfNot(Installed(tool), $"{tool} is not installed (Debian: dbus, gnome-keyring, libsecret-tools)");
        var key = RegisteredWithKeyFile("tok-secret");
        string host = Path.Combine(AppContext.BaseDirectory, "GermGuard.ProfileKillHost.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        using var home = new TempFolder();

        // One private bus and keyring for the whole script; the game opens the profile twice in it.
        string script = $"""
            echo -n pw | gnome-keyring-daemon --unlock --components=secrets >/dev/null || exit 9
            "$0" "$1" --token "$2"
            echo "files: $(ls "$2" | tr '\n' ' ')"
            "$0" "$1" --token "$2"
            echo "keyring: $(secret-tool lookup application germguard data-folder "$2" | od -An -tx1 | tr -d ' \n')"
            # A run without the keyring registers anew: its key file must win over the keyring's old key.
            env -u DBUS_SESSION_BUS_ADDRESS "$0" "$1" --token "$2" tok-new
            "$0" "$1" --token "$2"
            echo "files: $(ls "$2" | tr '\n' ' ')"
            """;
        var start = new ProcessStartInfo("dbus-run-session") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--", "sh", "-c", script, dotnet, host, _folder.Path }) start.ArgumentList.Add(arg);
        start.Environment["HOME"] = home.Path;
        start.Environment["XDG_DATA_HOME"] = home.File("share");
        start.Environment["XDG_RUNTIME_DIR"] = home.Path;
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        using var run = Process.Start(start)!;
        var stderr = run.StandardError.ReadToEndAsync();
        string output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(60_000), "the keyring script did not end");
        string errors = stderr.Result;
        Skip.If(run.ExitCode == 9, "the keyring daemon could not start here: " + errors);

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first run reads the token with the file moving in, the second from the keyring alone;
        // the run without a keyring cannot open it (the key is not beside it any more) and
        // registers anew, and the next run with the keyring reads the new token.
        Assert.Equal(["token=tok-secret", "token=tok-secret", "token=", "token=tok-new"], lines.Where(l => l.StartsWith("token=", StringComparison.Ordinal)).ToArray());
        foreach (var files in lines.Where(l => l.StartsWith("files:", StringComparison.Ordinal)))
            Assert.DoesNotContain(AesGcmProtectedStorage.DefaultKeyFileName, files.Split(' '));
        Assert.Equal(Convert.ToHexStringLower(key), lines.Single(l => l.StartsWith("keyring:", StringComparison.Ordinal))["keyring: ".Length..]);
        var said = errors.Split('\n').Where(l => l.StartsWith("I ", StringComparison.Ordinal) || l.StartsWith("W ", StringComparison.Ordinal)).ToArray();
        Assert.True(said.Length >= 4, string.Join(" | ", said));
        Assert.StartsWith("I Token key moved from the key file profile.key into the desktop keyring", said[0]);
        Assert.StartsWith("I Token key kept in the desktop keyring", said[1]);
        Assert.Contains(said, l => l.StartsWith("I Token key kept in the key file profile.key (no session bus)", StringComparison.Ordinal));
        Assert.StartsWith("I Token key moved from the key file profile.key into the desktop keyring", said[^1]);
    }

    [Fact]
    public void Without_a_keyring_the_key_file_serves_and_the_log_says_which()
    {
        var info = new List<string>();
        var vault = new SecretServiceKeyVault("unix:path=" + _folder.File("no-bus"), _folder.Path);
        var storage = new AesGcmProtectedStorage(_folder.Path, null, vault: vault, info: info.Add);
        string sealedToken = storage.Seal("token", "tok-1")!;

        Assert.True(File.Exists(_folder.File(AesGcmProtectedStorage.DefaultKeyFileName)));
        var line = Assert.Single(info);
        Assert.StartsWith("Token key kept in the key file profile.key (the desktop keyring (Secret Service) cannot be used", line);
        Assert.True(new AesGcmProtectedStorage(_folder.Path).TryOpen("token", sealedToken, out string plain));
        Assert.Equal("tok-1", plain);
    }
}
