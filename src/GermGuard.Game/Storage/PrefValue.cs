using GermGuard.Engine;

namespace GermGuard.Game.Storage;

/// <summary>
/// One profile value together with its kind. A class, not a struct: the profile's table of them is
/// read dozens of times a frame, and a table of classes runs the runtime's ready-made code.
/// </summary>
internal sealed record PrefValue(PrefKind Kind, int Int, float Float, string Text)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, "");
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, "");
    public static PrefValue Of(string value) => new(PrefKind.Text, 0, 0f, value);

    /// <summary>
    /// Same kind and the very same value: floats compare by their bits, so rewriting NaN is no
    /// change while 0 and -0 are different values.
    /// </summary>
    public bool SameAs(PrefValue other) =>
        Kind == other.Kind && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
