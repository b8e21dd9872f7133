using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace GermGuard.Game.Network;

/// <summary>
/// The two JSON readers the game uses: one fills a record's public fields from an object's
/// members by name, one walks a tree taking a member or an element at each step. Neither throws.
/// </summary>
public static class Json
{
    /// <summary>
    /// Fills the public fields of record from the members of the JSON object in text; a member
    /// that is missing, or of another kind, leaves its field as it was. False when text is not a
    /// JSON object (the record is then untouched).
    /// </summary>
    public static bool TryFill<T>(string text, T record) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            Fill(doc.RootElement, record, typeof(T));
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static void Fill(JsonElement obj, object record, Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!obj.TryGetProperty(field.Name, out var value)) continue;
            if (TryConvert(value, field.FieldType, out var converted)) field.SetValue(record, converted);
        }
    }

    private static bool TryConvert(JsonElement value, Type type, out object? result)
    {
        result = null;
        if (type == typeof(string))
        {
            // A number is no text: {"token": 12345} carries no token.
            if (value.ValueKind != JsonValueKind.String) return false;
            result = value.GetString() ?? "";
            return true;
        }
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) { result = i; return true; }
            if (value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) { result = i; return true; }
            return false;
        }
        if (type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var l)) return false;
            result = l;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) return false;
            result = type == typeof(float) ? (float)d : d;
            return true;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            result = value.GetBoolean();
            return true;
        }
        if (type.IsArray && value.ValueKind == JsonValueKind.Array)
        {
            var element = type.GetElementType()!;
            var items = new List<object?>();
            foreach (var item in value.EnumerateArray())
                if (TryConvert(item, element, out var e)) items.Add(e);
            var array = Array.CreateInstance(element, items.Count);
            for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            result = array;
            return true;
        }
        if (type.IsClass && value.ValueKind == JsonValueKind.Object && type.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            var nested = ctor.Invoke(null);
            Fill(value, nested, type);
            result = nested;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Walks a tree: each step is a member name, or "" for the first member of an object or the
    /// first element of an array. Gives the value reached as a string (a JSON string's text, else
    /// its raw JSON), or null when a step finds nothing or text is not JSON.
    /// </summary>
    public static string? Walk(string text, params string[] steps)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var at = doc.RootElement;
            foreach (var step in steps)
            {
                if (!TryStep(at, step, out at)) return null;
            }
            return at.ValueKind == JsonValueKind.String ? at.GetString() : at.GetRawText();
        }
        catch (JsonException) { return null; }
    }

    private static bool TryStep(JsonElement at, string step, out JsonElement next)
    {
        next = default;
        if (at.ValueKind == JsonValueKind.Object)
        {
            if (step.Length > 0) return at.TryGetProperty(step, out next);
            foreach (var p in at.EnumerateObject()) { next = p.Value; return true; }
            return false;
        }
        if (at.ValueKind == JsonValueKind.Array && step.Length == 0)
        {
            foreach (var e in at.EnumerateArray()) { next = e; return true; }
        }
        return false;
    }
}
