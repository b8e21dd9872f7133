using System.Runtime.Versioning;
using System.Security.Cryptography;

namespace GermGuard.Game.Storage;

/// <summary>
/// A place outside the data folder for the token's key: the desktop's keyring. The key file in
/// the data folder is only the fallback where there is none, so that whoever can read the
/// folder cannot open the token with what lies beside it.
/// </summary>
public interface IKeyVault
{
    /// <summary>The keyring's name, as a log line says it.</summary>
    string Name { get; }

    /// <summary>The key kept for this data folder, or null when none is.</summary>
    /// <exception cref="KeyVaultException">The keyring cannot be reached or is locked.</exception>
    byte[]? Load();

    /// <summary>Keeps key for this data folder, in place of any kept before.</summary>
    /// <exception cref="KeyVaultException">The keyring cannot be reached, is locked or refused it.</exception>
    void Store(byte[] key);
}

/// <summary>A keyring that cannot be used now; the key file serves instead.</summary>
public sealed class KeyVaultException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The desktop's own keyring for a data folder, where it has one.</summary>
public static class KeyVaults
{
    /// <summary>
    /// The Secret Service of the session's D-Bus on Linux and other Unix desktops, DPAPI on
    /// Windows; null (with the reason) where the desktop offers neither.
    /// </summary>
    public static IKeyVault? ForDesktop(string folder, out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows()) return new DpapiKeyVault(folder);
        if (OperatingSystem.IsMacOS()) { why = "no keyring is used on this system"; return null; }
        string? bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(bus)) { why = "no session bus"; return null; }
        return new SecretServiceKeyVault(bus, folder);
    }
}

/// <summary>
/// The key sealed by Windows' data protection for the signed-in user: the file beside the
/// profile holds only what that user's logon opens, so a copy of the folder opens nothing.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class DpapiKeyVault(string folder) : IKeyVault
{
    public const string FileName = "profile.key.dpapi";
    // Binds the sealed key to this use: another program of the same user unsealing blobs with
    // its own entropy cannot take it for its own.
    private static readonly byte[] Entropy = "GermGuard token key"u8.ToArray();

    private string PathName => Path.Combine(folder, FileName);

    public string Name => "Windows data protection (DPAPI)";

    public byte[]? Load()
    {
        var read = SafeFile.ReadBounded(PathName, 4096, out var blob, out string problem);
        if (read == SafeFile.ReadOutcome.Missing) return null;
        if (read == SafeFile.ReadOutcome.Refused) throw new KeyVaultException(problem);
        try { return ProtectedData.Unprotect(blob, Entropy, DataProtectionScope.CurrentUser); }
        catch (CryptographicException e) { throw new KeyVaultException("the protected key cannot be opened by this user", e); }
    }

    public void Store(byte[] key)
    {
        try
        {
            byte[] blob = ProtectedData.Protect(key, Entropy, DataProtectionScope.CurrentUser);
            SafeFile.WriteAtomic(PathName, PathName + ".bak", SafeFile.TempFor(PathName), blob);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            throw new KeyVaultException(e.Message, e);
        }
    }
}
