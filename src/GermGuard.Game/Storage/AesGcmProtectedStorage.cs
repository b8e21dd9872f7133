using System.Security.Cryptography;
using System.Text;

namespace GermGuard.Game.Storage;

/// <summary>
/// Protected storage with AES-GCM under a random 256-bit key made once per install and kept in
/// a key file in the data folder that only the owner may read or write. A sealed value is
/// <c>"enc1:" + base64(nonce | ciphertext | tag)</c> with a fresh 12-byte nonce each time and the
/// entry name as associated data.
/// </summary>
public sealed class AesGcmProtectedStorage : IProtectedStorage
{
    public const string Prefix = "enc1:";
    public const string DefaultKeyFileName = "profile.key";
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly Action<string> _log;
    private byte[]? _key;
    private bool _sealProblemLogged;
    private bool _refusedSetAside;

    /// <param name="folder">The data folder that holds the key file.</param>
    /// <param name="log">Receives one line when a key cannot be made or is damaged (never a secret).</param>
    public AesGcmProtectedStorage(string folder, Action<string>? log = null, string keyFileName = DefaultKeyFileName)
    {
        KeyPath = Path.Combine(folder, keyFileName);
        _log = log ?? (static _ => { });
    }

    /// <summary>Where the key file is (made on the first seal).</summary>
    public string KeyPath { get; }

    public bool IsSealed(string stored) => stored.StartsWith(Prefix, StringComparison.Ordinal);

    public string? Seal(string name, string plain)
    {
        var key = LoadKey(create: true);
        if (key is null) return null;
        byte[] data = Encoding.UTF8.GetBytes(plain);
        byte[] blob = new byte[NonceSize + data.Length + TagSize];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, data, blob.AsSpan(NonceSize, data.Length), blob.AsSpan(NonceSize + data.Length), Encoding.UTF8.GetBytes(name));
        CryptographicOperations.ZeroMemory(data);
        return Prefix + Convert.ToBase64String(blob);
    }

    public bool TryOpen(string name, string stored, out string plain)
    {
        plain = "";
        if (!IsSealed(stored)) return false;
        var key = LoadKey(create: false);
        if (key is null) return false;
        try
        {
            byte[] blob = Convert.FromBase64String(stored[Prefix.Length..]);
            if (blob.Length < NonceSize + TagSize) return false;
            int length = blob.Length - NonceSize - TagSize;
            byte[] data = new byte[length];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize, length), blob.AsSpan(NonceSize + length), data, Encoding.UTF8.GetBytes(name));
            plain = StrictUtf8.GetString(data);
            CryptographicOperations.ZeroMemory(data);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private byte[]? LoadKey(bool create)
    {
        if (_key is not null) return _key;
        if (!AesGcm.IsSupported)
        {
            if (create) LogSealProblem("this system offers no AES-GCM");
            return null;
        }
        try
        {
            // The same bounded read as the profile: a FIFO or a device under the name is never
            // waited on nor read past a key's size.
            var read = SafeFile.ReadBounded(KeyPath, KeySize, out var bytes, out string problem);
            if (read == SafeFile.ReadOutcome.Read && bytes.Length == KeySize)
            {
                TightenMode(KeyPath);
                return _key = bytes;
            }
            if (read == SafeFile.ReadOutcome.Refused && !_refusedSetAside)
            {
                // Not a file that can hold a key (a FIFO, a device...): out of the way at once.
                _refusedSetAside = true;
                var aside = SafeFile.MoveAside(KeyPath, "corrupt");
                _log(aside is null
                    ? $"Key file {Path.GetFileName(KeyPath)} could not be read ({problem}) nor moved aside"
                    : $"Key file {Path.GetFileName(KeyPath)} could not be read ({problem}); kept it as {Path.GetFileName(aside)}");
                if (aside is null) return null;
            }
            else if (read == SafeFile.ReadOutcome.Read)
            {
                // A key of the wrong size opens nothing; keep it, but make a new one to seal with.
                if (!create) return null;
                var aside = SafeFile.MoveAside(KeyPath, "corrupt");
                if (aside is null)
                {
                    LogSealProblem($"key file {Path.GetFileName(KeyPath)} is damaged and cannot be moved aside");
                    return null;
                }
                _log($"Key file {Path.GetFileName(KeyPath)} is damaged; kept it as {Path.GetFileName(aside)} and made a new key");
            }
            return create ? _key = CreateKey() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            if (create) LogSealProblem(e.Message);
            return null;
        }
    }

    private byte[] CreateKey()
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        SafeFile.RemoveStaleTemps(KeyPath);
        string temp = SafeFile.TempFor(KeyPath);
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var fs = new FileStream(temp, options))
        {
            if (!OperatingSystem.IsWindows())
            {
                // The creation mode is masked by the umask; set it outright, and check, before
                // the key goes in.
                File.SetUnixFileMode(fs.SafeFileHandle, OwnerOnly);
                if (File.GetUnixFileMode(fs.SafeFileHandle) != OwnerOnly)
                    throw new IOException("the key file cannot be made private to its owner");
            }
            fs.Write(key);
            fs.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temp, KeyPath, overwrite: false);
        }
        catch (IOException) when (File.Exists(KeyPath))
        {
            // Another run made one first: use that one, so both agree.
            File.Delete(temp);
            if (SafeFile.ReadBounded(KeyPath, KeySize, out var theirs, out _) != SafeFile.ReadOutcome.Read || theirs.Length != KeySize)
                throw new IOException("the key file is damaged");
            return theirs;
        }
        SafeFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(KeyPath))!);
        return key;
    }

    private static void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
    }

    private void LogSealProblem(string reason)
    {
        if (_sealProblemLogged) return;
        _sealProblemLogged = true;
        _log($"Secrets cannot be protected ({reason}); they are kept in memory only");
    }
}
