using System.Security.Cryptography;
using System.Text;

namespace GermGuard.Game.Storage;

/// <summary>
/// Protected storage with AES-GCM under a random 256-bit key made once per install and kept in
/// the desktop's keyring when one is given, else (and where it cannot be reached) in a key file
/// in the data folder that only the owner may read or write. A sealed value is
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
    private readonly Action<string> _info;
    private readonly IKeyVault? _vault;
    private string _noVault;
    private bool _vaultFailed;
    private byte[]? _key;
    private bool _sealProblemLogged;
    private bool _refusedSetAside;

    /// <param name="folder">The data folder that holds the key file.</param>
    /// <param name="log">Receives one line when a key cannot be made or is damaged (never a secret).</param>
    /// <param name="vault">The desktop's keyring that keeps the key, the key file being the fallback; null: the key file alone.</param>
    /// <param name="info">Receives the one line that says where the key is kept.</param>
    public AesGcmProtectedStorage(string folder, Action<string>? log = null, string keyFileName = DefaultKeyFileName,
        IKeyVault? vault = null, Action<string>? info = null, string? noVaultReason = null)
    {
        KeyPath = Path.Combine(folder, keyFileName);
        _log = log ?? (static _ => { });
        _info = info ?? (static _ => { });
        _vault = vault;
        _noVault = noVaultReason ?? "no keyring is used";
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
        if (_vault is not null && !_vaultFailed)
        {
            try
            {
                return _key = LoadFromVault(_vault, create);
            }
            catch (KeyVaultException e)
            {
                // No keyring this time (none running, locked...): the key file serves.
                _noVault = $"{_vault.Name} cannot be used: {e.Message}";
                _vaultFailed = true;
            }
        }
        var key = LoadKeyFile(create);
        if (key is not null) _info($"Token key kept in the key file {Path.GetFileName(KeyPath)} ({_noVault})");
        return _key = key;
    }

    /// <summary>
    /// The key from the keyring; a key file found instead moves in, and the file is removed only
    /// once the keyring gives the key back.
    /// </summary>
    private byte[]? LoadFromVault(IKeyVault vault, bool create)
    {
        string file = Path.GetFileName(KeyPath);
        var kept = vault.Load();
        bool hasFile = SafeFile.ReadBounded(KeyPath, KeySize, out var old, out _) == SafeFile.ReadOutcome.Read && old.Length == KeySize;
        if (kept is { Length: KeySize } && (!hasFile || old.AsSpan().SequenceEqual(kept)))
        {
            // A file left by a move cut short holds the same key: it can go now.
            if (hasFile) RemoveKeyFile();
            _info($"Token key kept in {vault.Name}");
            return kept;
        }
        // A key file beside a different key in the keyring was made by a run that had no
        // keyring, after the move: the token was sealed with it since, so it moves in too.
        byte[]? key = LoadKeyFile(create: false);
        bool moving = key is not null;
        if (key is null)
        {
            if (!create) return null;
            key = RandomNumberGenerator.GetBytes(KeySize);
        }
        vault.Store(key);
        if (vault.Load() is not { } back || !back.AsSpan().SequenceEqual(key))
            throw new KeyVaultException("the keyring did not give the key back");
        if (moving)
        {
            RemoveKeyFile();
            _info($"Token key moved from the key file {file} into {vault.Name}");
        }
        else _info($"Token key kept in {vault.Name}");
        return key;
    }

    private void RemoveKeyFile()
    {
        try
        {
            File.Delete(KeyPath);
            SafeFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(KeyPath))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Key file {Path.GetFileName(KeyPath)} could not be removed after its move into the keyring ({e.Message})");
        }
    }

    private byte[]? LoadKeyFile(bool create)
    {
        try
        {
            // The same bounded read as the profile: a FIFO or a device under the name is never
            // waited on nor read past a key's size.
            var read = SafeFile.ReadBounded(KeyPath, KeySize, out var bytes, out string problem);
            if (read == SafeFile.ReadOutcome.Read && bytes.Length == KeySize)
            {
                TightenMode(KeyPath);
                return bytes;
            }
            if (read == SafeFile.ReadOutcome.Refused && !_refusedSetAside)
            {
                // Not a file that can hold a key (a FIFO, a device...): out of the way at once.
                _refusedSetAside = true;
                _log(SafeFile.SetAside(KeyPath, $"Key file {Path.GetFileName(KeyPath)}", problem));
                // Still there: it could not be moved, and no key goes over it.
                if (File.Exists(KeyPath) || Directory.Exists(KeyPath)) return null;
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
            return create ? CreateKey() : null;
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
