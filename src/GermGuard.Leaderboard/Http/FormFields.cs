using System.Text;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// The fields of a URL-encoded form, names compared exactly. Values are decoded as UTF-8 with every
/// broken byte sequence turned into U+FFFD, so bad bytes can be seen and refused, not kept as "%FF".
/// </summary>
internal sealed class FormFields
{
    private readonly Dictionary<string, List<string>> _fields = new(StringComparer.Ordinal);

    /// <summary>Most fields a form may have.</summary>
    public const int MaxFields = 32;

    /// <summary>All values sent under <paramref name="name"/>, or false when there are none.</summary>
    public bool TryGet(string name, out IReadOnlyList<string> values)
    {
        var found = _fields.TryGetValue(name, out var list);
        values = list ?? [];
        return found;
    }

    /// <summary>Parses <paramref name="body"/>; null when it holds more than <see cref="MaxFields"/> fields.</summary>
    public static FormFields? Parse(ReadOnlySpan<byte> body)
    {
        var form = new FormFields();
        var count = 0;
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.IsEmpty)
                continue;
            if (++count > MaxFields)
                return null;
            var equals = pair.IndexOf((byte)'=');
            var name = Decode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
            if (!form._fields.TryGetValue(name, out var list))
                form._fields[name] = list = [];
            list.Add(value);
        }
        return form;
    }

    private static string Decode(ReadOnlySpan<byte> encoded)
    {
        var bytes = encoded.Length <= 1024 ? stackalloc byte[encoded.Length] : new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (b == '%' && i + 2 < encoded.Length && IsHex(encoded[i + 1]) && IsHex(encoded[i + 2]))
            {
                bytes[n++] = (byte)(HexValue(encoded[i + 1]) << 4 | HexValue(encoded[i + 2]));
                i += 2;
            }
            else
            {
                bytes[n++] = b; // a lone "%" stays as it is
            }
        }
        return Encoding.UTF8.GetString(bytes[..n]);
    }

    private static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    private static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
