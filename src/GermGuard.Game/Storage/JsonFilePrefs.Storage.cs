using GermGuard.Engine;
namespace GermGuard.Game.Storage;

public sealed partial class JsonFilePrefs
{
    private enum Outcome { Missing, Read, Damaged }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            InMemoryOnly = true;
            _log($"Data folder {Folder} cannot be used ({e.Message}); the profile is kept in memory only for this run");
            return;
        }

        SafeFile.RemoveStaleTemps(FilePath);
        var main = TryReadFile(FilePath, out var entries, out string mainProblem);
        if (main == Outcome.Read)
        {
            Adopt(entries);
            return;
        }

        // Say it all in one line: what was wrong, where it was put, what the game starts on.
        string said = main == Outcome.Missing ? "Profile file was missing" : SafeFile.SetAside(FilePath, "Profile file", mainProblem);
        var backup = TryReadFile(BackupPath, out var backupEntries, out string backupProblem);
        if (backup == Outcome.Read)
        {
            Adopt(backupEntries);
            // Put a whole profile file back in place at the next save.
            MarkDirty();
            _log($"{said}; started from the backup");
        }
        else if (backup == Outcome.Damaged)
        {
            string alsoSaid = SafeFile.SetAside(BackupPath, main == Outcome.Missing ? "its backup" : "the backup", backupProblem);
            _log($"{said}; {alsoSaid}; started on a fresh profile");
        }
        else if (main == Outcome.Damaged)
        {
            _log($"{said}; started on a fresh profile");
        }
    }

    private static Outcome TryReadFile(string path, out Dictionary<string, PrefValue> entries, out string problem)
    {
        entries = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        problem = "";
        var read = SafeFile.ReadBounded(path, ProfileFile.MaxBytes, out var bytes, out problem);
        if (read == SafeFile.ReadOutcome.Missing) return Outcome.Missing;
        if (read == SafeFile.ReadOutcome.Refused) return Outcome.Damaged;
        return ProfileFile.TryRead(bytes, out entries, out problem) ? Outcome.Read : Outcome.Damaged;
    }

    private void Adopt(Dictionary<string, PrefValue> entries)
    {
        foreach (var (key, value) in entries)
        {
            if (value.Kind != PrefKind.Text || value.Text.Length == 0 || !_protectedKeys.Contains(key))
            {
                _values[key] = value;
                continue;
            }
            if (!_protector!.IsSealed(value.Text))
            {
                // Stored in clear by an older build: read it, and seal it at the next save. One more
                // save after that pushes the clear copy out of the backup too.
                _values[key] = value;
                MarkDirty();
                _extraSaves = 1;
                continue;
            }
            if (_protector.TryOpen(key, value.Text, out string plain))
            {
                _values[key] = PrefValue.Of(plain);
                _sealed[key] = (plain, value.Text);
            }
            else
            {
                // Kept as it is on disk, in case the right key comes back; the game sees no value.
                _values[key] = PrefValue.Of("");
                _sealed[key] = ("", value.Text);
                _log($"The stored \"{key}\" could not be decrypted (its key file is missing or changed, or the value was altered); it reads as empty");
            }
        }
    }

    /// <summary>Gives the writer a copy of the profile as it is now (under the gate), starting it if idle.</summary>
    private void HandOver()
    {
        if (InMemoryOnly) return;
        _handed = _version;
        // An older copy still waiting is simply replaced: the newest one holds all it held.
        _next = new Snapshot(_version, EntriesForDisk(), _extraSaves);
        _extraSaves = 0;
        if (_writing) return;
        _writing = true;
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.WriteAll(), this, preferLocal: false);
    }

    /// <summary>The writer: saves the newest copy, again and again, until none is waiting.</summary>
    private void WriteAll()
    {
        while (true)
        {
            Snapshot copy;
            lock (_gate)
            {
                if (_next is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                copy = _next;
                _next = null;
            }
            Write(copy);
        }
    }

    private void Write(Snapshot copy)
    {
        try
        {
            var bytes = ProfileFile.Write(copy.Entries);
            for (int i = 0; i <= copy.ExtraSaves; i++)
            {
                SafeFile.WriteAtomic(FilePath, BackupPath, _tempPath, bytes, BeforeSync);
                lock (_gate) _saveCount++;
            }
            WriteRecords(copy.Entries);
            lock (_gate)
            {
                _saved = Math.Max(_saved, copy.Version);
                _saveFailing = false;
                _diskFull = false;
                Monitor.PulseAll(_gate);
            }
        }
        catch (Exception e)
        {
            // Disk full, folder gone or read-only, a profile past the bound: keep playing on
            // memory and try again after the next change, every few seconds, and at exit.
            try { File.Delete(_tempPath); }
            catch (Exception) { /* the folder may be gone altogether */ }
            lock (_gate)
            {
                _retryAt = Environment.TickCount64 + RetryMilliseconds;
                if (e is IOException io && SafeFile.IsDiskFull(io)) _diskFull = true;
                if (_saveFailing) return;
                _saveFailing = true;
                _failureToTell = $"Profile could not be saved in {Folder} ({e.Message}); changes are kept in memory";
            }
        }
    }

    private string? TakeFailure()
    {
        var failure = _failureToTell;
        _failureToTell = null;
        return failure;
    }

    private List<KeyValuePair<string, PrefValue>> EntriesForDisk()
    {
        var list = new List<KeyValuePair<string, PrefValue>>(_values.Count);
        foreach (var (key, value) in _values)
        {
            if (value.Kind != PrefKind.Text || !_protectedKeys.Contains(key))
            {
                list.Add(new(key, value));
                continue;
            }
            bool known = _sealed.TryGetValue(key, out var s) && string.Equals(s.Plain, value.Text, StringComparison.Ordinal);
            if (!known && value.Text.Length == 0)
            {
                list.Add(new(key, value));
                continue;
            }
            if (!known)
            {
                string? stored = _protector!.Seal(key, value.Text);
                // Never in clear: with no way to seal it, the secret lives in memory only.
                if (stored is null) continue;
                _sealed[key] = s = (value.Text, stored);
            }
            list.Add(new(key, PrefValue.Of(s.Stored)));
        }
        return list;
    }
}
