using GermGuard.Engine;
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GermGuard.Game.Storage;

/// <summary>
/// The profile's file format, a JSON object:
/// <c>{"version": 1, "entries": {"COIN": {"int": 250}, "VOLUMEMUSIC": {"float": 1}, "USERNAME": {"text": "ana"}}}</c>.
/// Each entry names its kind, so a float that happens to be whole stays a float. Floats that JSON
/// cannot hold are written as the texts "NaN", "Infinity" and "-Infinity". A real profile is a
/// few kB; the format holds at most <see cref="MaxBytes"/>, on reading and on writing alike, so
/// whatever loads can be saved again and whatever is saved loads.
/// </summary>
internal static class ProfileFile
{
    public const int Version = 1;

    /// <summary>The most a profile file may hold.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // A file, not a web page: keep names and texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The file for entries: indented for people to read, or without the indentation when that
    /// alone would pass the bound (a file written by hand without it reads back at any size the
    /// bound allows). Throws <see cref="ProfileTooBigException"/> past the bound.
    /// </summary>
    public static byte[] Write(IReadOnlyCollection<KeyValuePair<string, PrefValue>> entries)
    {
        var bytes = Write(entries, WriterOptions);
        if (bytes.Length > MaxBytes) bytes = Write(entries, CompactOptions);
        if (bytes.Length > MaxBytes) throw new ProfileTooBigException(bytes.Length);
        return bytes;
    }

    private static readonly JsonWriterOptions CompactOptions = WriterOptions with { Indented = false };

    private static byte[] Write(IEnumerable<KeyValuePair<string, PrefValue>> entries, JsonWriterOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (key, value) in entries.OrderBy(static e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", value.Int); break;
                    case PrefKind.Float when float.IsFinite(value.Float): w.WriteNumber("float", value.Float); break;
                    case PrefKind.Float: w.WriteString("float", NonFiniteName(value.Float)); break;
                    default: w.WriteString("text", value.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The closing line break only where lines are kept: the compact form is the smallest one.
        if (options.Indented) buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a whole file; false with a short reason when it is damaged or of another shape.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, PrefValue> entries, out string problem)
    {
        entries = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty) { problem = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (!TryReadRoot(doc.RootElement, entries, out problem)) return false;
        }
        catch (JsonException)
        {
            problem = "not valid JSON, truncated or damaged";
            return false;
        }
        catch (InvalidOperationException)
        {
            // A text that is no valid Unicode (a lone half of a surrogate pair, say).
            problem = "a text that is not valid Unicode";
            return false;
        }
        // What cannot be written back would fail every save of the session: refuse it now.
        try { Write(entries); }
        catch (Exception e) when (e is ProfileTooBigException or ArgumentException)
        {
            problem = e is ProfileTooBigException ? e.Message : "entries that could not be saved again";
            return false;
        }
        return true;
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, PrefValue> entries, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) { problem = "the top level is not an object"; return false; }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v) || v != Version)
        {
            problem = "no known version";
            return false;
        }
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            problem = "no entries object";
            return false;
        }
        foreach (var entry in list.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                problem = $"entry \"{entry.Name}\" is not an int, float or text";
                return false;
            }
            entries[entry.Name] = value;
        }
        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, [NotNullWhen(true)] out PrefValue? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var only = members.Current;
        if (members.MoveNext()) return false;
        var v = only.Value;
        switch (only.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                value = PrefValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out float nf):
                value = PrefValue.Of(nf);
                return true;
            case "text" when v.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(v.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    private static string NonFiniteName(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? s, out float f)
    {
        f = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return s is "NaN" or "Infinity" or "-Infinity";
    }
}

/// <summary>A profile that would pass <see cref="ProfileFile.MaxBytes"/> once written.</summary>
internal sealed class ProfileTooBigException(int bytes)
    : IOException($"it would take {bytes} bytes, more than the {SafeFile.Size(ProfileFile.MaxBytes)} a profile may have");
