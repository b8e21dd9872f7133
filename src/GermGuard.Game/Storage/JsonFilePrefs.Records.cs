using System.Globalization;
using GermGuard.Engine;

namespace GermGuard.Game.Storage;

// The records: a small second file beside the profile holding only the entries a restore must
// never lower (statistics that only grow, achievements earned and when). The profile's backup is
// the save before the last, which may hold lower figures; at every start the records are merged
// in, each figure taking its highest value and each date its earliest, so a damaged profile read
// from its backup keeps every figure it had reached. The profile's own format does not change.
public sealed partial class JsonFilePrefs
{
    public const string RecordsFileName = "records.json";

    /// <summary>The records file, or null when this store keeps none.</summary>
    public string? RecordsPath { get; private set; }

    private HashSet<string>? _recordKeys;
    private string _recordsTemp = "";
    // The records last written (or read), so a save that left them as they were writes no second file.
    private byte[]? _recordsOnDisk;

    private void UseRecords(IEnumerable<string>? recordKeys)
    {
        if (recordKeys is null) return;
        _recordKeys = new HashSet<string>(recordKeys, StringComparer.Ordinal);
        RecordsPath = Path.Combine(Folder, RecordsFileName);
        _recordsTemp = SafeFile.TempFor(RecordsPath);
    }

    /// <summary>After the profile was read (or started afresh): raises what the records hold higher.</summary>
    private void MergeRecords()
    {
        if (RecordsPath is null || InMemoryOnly) return;
        SafeFile.RemoveStaleTemps(RecordsPath);
        int raised = 0;
        // The records, else their own previous copy (only then: after a wipe it holds the figures wiped).
        foreach (var path in new[] { RecordsPath, RecordsPath + ".bak" })
        {
            var read = TryReadFile(path, out var entries, out string problem);
            if (read == Outcome.Damaged) _log($"Records file {Path.GetFileName(path)} is damaged ({problem}); not used");
            if (read != Outcome.Read) continue;
            foreach (var (key, value) in entries)
                if (_recordKeys!.Contains(key) && Raise(key, value)) raised++;
            break;
        }
        if (raised == 0) return;
        MarkDirty();
        _log($"Profile held lower figures than its records; {raised} raised back from {RecordsFileName}");
    }

    // A figure takes the higher value; an achievement's date the earlier (a missing one counts as none).
    private bool Raise(string key, PrefValue kept)
    {
        _values.TryGetValue(key, out var now);
        bool higher = kept.Kind switch
        {
            PrefKind.Int => now is not { Kind: PrefKind.Int } || kept.Int > now.Int,
            PrefKind.Text => kept.Text.Length > 0 && (now is not { Kind: PrefKind.Text } || now.Text.Length == 0 || Earlier(kept.Text, now.Text)),
            _ => false,
        };
        if (higher) _values[key] = kept;
        return higher;
    }

    private static bool Earlier(string a, string b) =>
        DateOnly.TryParseExact(a, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var x)
        && DateOnly.TryParseExact(b, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var y)
        && x < y;

    /// <summary>On the writer, after the profile's save: the records of that copy, when they changed.</summary>
    private void WriteRecords(List<KeyValuePair<string, PrefValue>> entries)
    {
        if (RecordsPath is null) return;
        var kept = entries.Where(e => _recordKeys!.Contains(e.Key)).ToList();
        // Nothing to keep yet: no file of nothing.
        if (kept.Count == 0 && _recordsOnDisk is null && !File.Exists(RecordsPath)) return;
        var bytes = ProfileFile.Write(kept);
        if (_recordsOnDisk is not null && bytes.AsSpan().SequenceEqual(_recordsOnDisk)) return;
        SafeFile.WriteAtomic(RecordsPath, RecordsPath + ".bak", _recordsTemp, bytes, BeforeSync);
        _recordsOnDisk = bytes;
    }
}
