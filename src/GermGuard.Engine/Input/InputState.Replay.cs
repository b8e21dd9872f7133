using System.Numerics;

namespace GermGuard.Engine;

// What a replay needs of the input: the raw feeds as they arrive, and everything the input
// carries from one frame to the next, so a level can be played again from the frame it began.
public sealed partial class InputState
{
    /// <summary>Bounds on what a saved input may hold; more is a damaged file, not a player.</summary>
    private const int MaxSavedItems = 64, MaxSavedText = 4096;

    /// <summary>
    /// Told of every raw feed made between frames that changed something (a feed the game's own
    /// code makes during a frame, a key turned into a tap, is made again when the frame is played
    /// again, so it is not told). Null: nobody listens, and nothing is made for it.
    /// </summary>
    public Action<InputEvent>? Fed { get; set; }

    private void Note(InputEvent e)
    {
        if (!_world.Stepping) Fed?.Invoke(e);
    }

    /// <summary>Writes everything the input carries between frames (see <see cref="Restore"/>).</summary>
    public void Save(BinaryWriter w)
    {
        foreach (var bits in (ReadOnlySpan<InputBits>)[_held, _heldRaw, _down, _up, _taps, _padHeldRaw, _padHeld, _padDown, _padUp, _padTaps])
            bits.Write(w);
        w.Write(_typedRaw.ToString());
        w.Write(TypedText);
        w.Write(_scrollRaw);
        w.Write(ScrollDelta);
        w.Write(_touchScreen);
        WritePoints(w, _tapsAt);
        WriteContacts(w, _virtualNow);
        w.Write(_strokes.Count);
        foreach (var (id, path) in _strokes)
        {
            w.Write(id);
            WritePoints(w, path.ToList());
        }
        w.Write(_nextVirtual);
        w.Write(_padConnectedRaw);
        WriteVector(w, _stickRaw);
        WriteVector(w, _lastRawMouse);
        w.Write(PadConnected);
        w.Write(PadLost);
        WriteVector(w, Stick);
        w.Write((byte)LastDevice);

        w.Write(_touches.Count);
        foreach (var t in _touches)
        {
            w.Write(t.FingerId);
            w.Write((byte)t.Phase);
            WriteVector(w, t.Position);
            WriteVector(w, t.DeltaPosition);
        }
        WriteContacts(w, _contacts.Select(static c => (c.Key, c.Value)).ToList());
        w.Write(_suppressed.Count);
        foreach (var id in _suppressed.Order()) w.Write(id);
        WriteContacts(w, _rawTouches);
        WriteVector(w, _rawMouse);
        w.Write(_rawMouseHeld);
        w.Write(_cancelPending);
        w.Write(_primary.HasValue);
        w.Write(_primary ?? 0);
        WriteVector(w, _lastPointer);
        WriteVector(w, PointerPosition);
        WriteVector(w, PointerDelta);
        w.Write((byte)((PointerDown ? 1 : 0) | (PointerHeld ? 2 : 0) | (PointerUp ? 4 : 0) | (PointerCanceled ? 8 : 0)));
    }

    /// <summary>
    /// Puts the input back as <see cref="Save"/> wrote it. Throws <see cref="InvalidDataException"/>
    /// on counts or values no input could hold.
    /// </summary>
    public void Restore(BinaryReader r)
    {
        _held = InputBits.Read(r); _heldRaw = InputBits.Read(r); _down = InputBits.Read(r); _up = InputBits.Read(r); _taps = InputBits.Read(r);
        _padHeldRaw = InputBits.Read(r); _padHeld = InputBits.Read(r); _padDown = InputBits.Read(r); _padUp = InputBits.Read(r); _padTaps = InputBits.Read(r);
        _typedRaw.Clear().Append(ReadText(r));
        TypedText = ReadText(r);
        _scrollRaw = ReadFinite(r);
        ScrollDelta = ReadFinite(r);
        _touchScreen = r.ReadBoolean();
        _tapsAt.Clear();
        _tapsAt.AddRange(ReadPoints(r));
        _virtualNow.Clear();
        _virtualNow.AddRange(ReadContacts(r));
        _strokes.Clear();
        int strokes = ReadCount(r);
        for (int i = 0; i < strokes; i++)
        {
            int id = r.ReadInt32();
            _strokes.Add((id, new Queue<Vector2>(ReadPoints(r))));
        }
        _nextVirtual = r.ReadInt32();
        _padConnectedRaw = r.ReadBoolean();
        _stickRaw = ReadVector(r);
        _lastRawMouse = ReadVector(r);
        PadConnected = r.ReadBoolean();
        PadLost = r.ReadBoolean();
        Stick = ReadVector(r);
        LastDevice = ReadEnum<InputDevice>(r, 2);

        _touches.Clear();
        int touches = ReadCount(r);
        for (int i = 0; i < touches; i++)
            _touches.Add(new Touch(r.ReadInt32(), ReadEnum<TouchPhase>(r, 4), ReadVector(r), ReadVector(r)));
        _contacts.Clear();
        foreach (var (id, at) in ReadContacts(r)) _contacts[id] = at;
        _suppressed.Clear();
        int suppressed = ReadCount(r);
        for (int i = 0; i < suppressed; i++) _suppressed.Add(r.ReadInt32());
        _rawTouches = ReadContacts(r);
        _rawMouse = ReadVector(r);
        _rawMouseHeld = r.ReadBoolean();
        _cancelPending = r.ReadBoolean();
        bool primary = r.ReadBoolean();
        int primaryId = r.ReadInt32();
        _primary = primary ? primaryId : null;
        _lastPointer = ReadVector(r);
        PointerPosition = ReadVector(r);
        PointerDelta = ReadVector(r);
        int flags = r.ReadByte();
        PointerDown = (flags & 1) != 0;
        PointerHeld = (flags & 2) != 0;
        PointerUp = (flags & 4) != 0;
        PointerCanceled = (flags & 8) != 0;
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static void WritePoints(BinaryWriter w, List<Vector2> points)
    {
        w.Write(points.Count);
        foreach (var p in points) WriteVector(w, p);
    }

    private static void WriteContacts(BinaryWriter w, List<(int Id, Vector2 Position)> contacts)
    {
        w.Write(contacts.Count);
        foreach (var (id, at) in contacts)
        {
            w.Write(id);
            WriteVector(w, at);
        }
    }

    private static int ReadCount(BinaryReader r)
    {
        int n = r.ReadInt32();
        return n is >= 0 and <= MaxSavedItems ? n : throw new InvalidDataException($"a saved input holds {n} items");
    }

    private static float ReadFinite(BinaryReader r)
    {
        float v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new InvalidDataException("a saved input holds a number that is not finite");
    }

    private static Vector2 ReadVector(BinaryReader r) => new(ReadFinite(r), ReadFinite(r));

    private static string ReadText(BinaryReader r)
    {
        string s = r.ReadString();
        return s.Length <= MaxSavedText ? s : throw new InvalidDataException("a saved input holds too much text");
    }

    private static T ReadEnum<T>(BinaryReader r, int max) where T : struct, Enum
    {
        int v = r.ReadByte();
        return v <= max ? (T)(object)v : throw new InvalidDataException($"a saved input holds {typeof(T).Name} {v}");
    }

    private static List<Vector2> ReadPoints(BinaryReader r)
    {
        int n = ReadCount(r);
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++) list.Add(ReadVector(r));
        return list;
    }

    private static List<(int, Vector2)> ReadContacts(BinaryReader r)
    {
        int n = ReadCount(r);
        var list = new List<(int, Vector2)>(n);
        for (int i = 0; i < n; i++) list.Add((r.ReadInt32(), ReadVector(r)));
        return list;
    }
}
