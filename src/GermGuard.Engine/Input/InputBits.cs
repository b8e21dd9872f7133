namespace GermGuard.Engine;

/// <summary>
/// A set of keys or pad buttons for one frame, a bit each (values 0 to 127; every key and button
/// the game names). The frame's input asks dozens of times a frame whether one is down: a bit
/// test, where a general set hashes.
/// </summary>
internal struct InputBits
{
    public const int Capacity = 128;

    private ulong _low, _high;

    public readonly bool IsEmpty => (_low | _high) == 0;

    public readonly bool Contains(int value) =>
        (uint)value < Capacity && ((value < 64 ? _low >> value : _high >> (value - 64)) & 1) != 0;

    /// <summary>Adds a value; one outside 0 to 127 (no key the game knows) is left out.</summary>
    public void Add(int value)
    {
        if ((uint)value >= Capacity) return;
        if (value < 64) _low |= 1UL << value;
        else _high |= 1UL << (value - 64);
    }

    public void Remove(int value)
    {
        if ((uint)value >= Capacity) return;
        if (value < 64) _low &= ~(1UL << value);
        else _high &= ~(1UL << (value - 64));
    }

    public void Clear() => _low = _high = 0;

    public void Write(BinaryWriter w)
    {
        w.Write(_low);
        w.Write(_high);
    }

    public static InputBits Read(BinaryReader r) => new() { _low = r.ReadUInt64(), _high = r.ReadUInt64() };

    /// <summary>What is in a and not in b.</summary>
    public static InputBits Except(InputBits a, InputBits b) => new() { _low = a._low & ~b._low, _high = a._high & ~b._high };

    public static InputBits operator |(InputBits a, InputBits b) => new() { _low = a._low | b._low, _high = a._high | b._high };
}
