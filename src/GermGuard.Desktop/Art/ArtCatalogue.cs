using System.Collections.Concurrent;
using System.Numerics;
using GermGuard.Art;
using GermGuard.Desktop.Rendering;
using Raylib_cs;

namespace GermGuard.Desktop.Art;

/// <summary>
/// The game's pictures, as textures while a screen shows them. Construction is cheap and touches
/// no graphics; <see cref="Load"/> starts one background worker that draws every picture a screen
/// can show, first-frame pictures and the trailer first, so that all of them are ready well before
/// the main screen appears (the splash and the trailer take about 12 s). A drawn picture is kept
/// packed (about a twelfth of its size, clear margins left out) and becomes a texture the first
/// time a screen draws it, which costs an unpacking and an upload (about a millisecond a
/// megabyte), never a drawing; a texture no screen has drawn for <see cref="KeptUnused"/> seconds
/// is let go, its packed copy stays. So the driver holds the pictures of the screen in front, not
/// of every screen. A picture wanted before it was drawn is drawn there and then, in that frame,
/// so a screen never shows a hole; <see cref="NotReadyDraws"/> counts those.
/// The kids in their four reaction states (56 pictures) are not drawn ahead: a kid's states are
/// drawn in the background once that kid has been on screen for half a second (the chosen
/// character on the main screen or in a level), never for a kid flipped past in the collection.
/// Textures carry no mipmaps until a picture is drawn at less than half its size.
/// </summary>
public sealed class ArtCatalogue : IPictures, IDisposable
{
    /// <summary>Frames a kid is shown in a row before its states are drawn ahead.</summary>
    public const int KidStreak = 30;

    /// <summary>Seconds a texture is kept after a screen last drew it; its packed copy stays.</summary>
    public const double KeptUnused = 3.0;

    /// <summary>Bytes the drawing worker allocates between two collections of its scratch.</summary>
    public const long CollectEvery = 24L << 20;

    /// <summary>A picture drawn smaller than this fraction of its size gets mipmaps.</summary>
    public const float MipmapBelow = 0.5f;

    private sealed class Entry(Texture2D texture, PackedPixmap part, double madeAt)
    {
        public Texture2D Texture = texture;
        public readonly PackedPixmap Part = part;
        public bool Mipmapped;
        public long LastDrawn = -1;
        public double LastDrawnAt = madeAt;
        public int Streak;
    }

    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    // Pictures queued or being drawn; the shared lazy value makes sure each is drawn once,
    // whichever thread wants it first. Once drawn, a picture moves to the packed ones for good.
    private readonly ConcurrentDictionary<string, Lazy<PackedPixmap>> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, PackedPixmap> _packed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _ahead = new();
    private byte[]? _unpacked;
    private long _unpackedUsedAt;
    private long _packedBytes;
    private bool _batchEnded;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action? _trimNativeHeap;
    private Action<string>? _report;
    private Texture2D? _placeholder;
    private bool _loaded;
    private bool _tidiedUp;
    private int _workers;
    private long _frame;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>
    /// A catalogue that reports each unknown picture name once through <paramref name="onUnknown"/>
    /// and keeps its packed pictures in a scratch file in <paramref name="pictureFolder"/> (in
    /// memory without one, or when no file can be made there).
    /// </summary>
    public ArtCatalogue(Action<string>? onUnknown = null, Action? trimNativeHeap = null, string? pictureFolder = null)
    {
        _report = onUnknown;
        _trimNativeHeap = trimNativeHeap;
        _file = pictureFolder is null ? null : PictureFile.Open(pictureFolder);
    }

    private readonly PictureFile? _file;

    /// <summary>Bytes of packed pictures in the scratch file.</summary>
    public long PackedOnDiskBytes => _file?.Length ?? 0;

    /// <summary>Every picture name the catalogue can draw.</summary>
    public IReadOnlyCollection<string> Names => ArtLibrary.Names;

    /// <summary>True when the name is a picture of the catalogue.</summary>
    public bool Contains(string name) => ArtLibrary.All.ContainsKey(name);

    /// <summary>Bytes of texture memory in use now (mipmaps included).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Number of pictures that are textures now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The pictures that are textures now, biggest first.</summary>
    public IEnumerable<string> TextureNames =>
        _textures.OrderByDescending(t => Bytes(t.Value.Texture, t.Value.Mipmapped)).Select(t => t.Value.Mipmapped ? t.Key + " (mipmapped)" : t.Key);

    /// <summary>Number of pictures drawn and kept packed.</summary>
    public int PackedCount => _packed.Count;

    /// <summary>Bytes the packed pictures hold in memory (none of those in the scratch file).</summary>
    public long PackedBytes => Interlocked.Read(ref _packedBytes);

    /// <summary>Textures let go because no screen drew them for a while.</summary>
    public int LetGo { get; private set; }

    /// <summary>Textures made from a packed picture when a screen drew it.</summary>
    public int Unpacks { get; private set; }

    /// <summary>The longest time one of those took (unpacking and upload), in milliseconds.</summary>
    public double LongestUnpackMs { get; private set; }

    /// <summary>
    /// Draws of a picture that was not ready (not a texture yet) when a screen drew it. Each is
    /// drawn there and then, so nothing is missing from the screen, but that frame waited for it.
    /// </summary>
    public int NotReadyDraws { get; private set; }

    /// <summary>Draws that showed nothing where a picture was asked for (one that could not be made at all).</summary>
    public int BlankDraws { get; private set; }

    /// <summary>Told the name of each picture drawn before it was ready (for the developer's log).</summary>
    public Action<string>? NotReadyDrawn { get; set; }

    /// <summary>Told what the store did with its memory: settled, pictures let go (for the developer's log).</summary>
    public Action<string>? Note { get; set; }

    /// <summary>True once every picture queued ahead has been drawn (and packed).</summary>
    public bool Settled => _ahead.IsEmpty && _pending.IsEmpty && Volatile.Read(ref _workers) == 0;

    /// <summary>Every picture drawn ahead at start, in the order the first screens need them.</summary>
    public static IEnumerable<string> StartOrder()
    {
        string[] first = ["splash", "logo", "bg.menu", "bg.level", "bg.cloud", "bg.virus"];
        var trailer = Enumerable.Range(1, 4).Select(i => $"trailer.{i}");
        var kids = ArtLibrary.Names.Where(n => ArtLibrary.KidOf(n) == n);
        var rest = ArtLibrary.Names.Where(n => ArtLibrary.KidOf(n) is null);
        return first.Concat(trailer).Concat(ArtLibrary.DrawAheadOrder()).Concat(kids).Concat(rest)
            .Where(ArtLibrary.All.ContainsKey).Distinct(StringComparer.Ordinal);
    }

    /// <summary>
    /// Prepares the catalogue for drawing; needs the window. Returns at once: the pictures are
    /// drawn by one background worker. Calling it again does nothing.
    /// </summary>
    public void Load(Action<string>? onUnknown = null)
    {
        if (onUnknown != null) _report = onUnknown;
        if (_loaded) return;
        _loaded = true;
        foreach (var name in StartOrder()) Prefetch(name);
        // the first frame's picture is wanted before any worker could finish it: made here, so
        // that it too is ready when drawn (the first frame would wait for it all the same)
        foreach (var name in FirstFrame) if (!_textures.ContainsKey(name) && ArtLibrary.All.ContainsKey(name)) Make(name);
    }

    /// <summary>The pictures of the very first frame (the splash screen).</summary>
    public static readonly string[] FirstFrame = ["splash"];

    /// <summary>Queues a picture to be drawn in the background so that its first use does not wait.</summary>
    public void Prefetch(string name)
    {
        if (_textures.ContainsKey(name) || !ArtLibrary.All.TryGetValue(name, out var def)) return;
        if (_packed.ContainsKey(name)) return;
        if (_pending.TryAdd(name, new Lazy<PackedPixmap>(() => Prepare(def), LazyThreadSafetyMode.ExecutionAndPublication)))
        {
            _ahead.Enqueue(name);
            if (Interlocked.CompareExchange(ref _workers, 1, 0) == 0) Task.Run(DrawAhead);
        }
    }

    // The background worker: draws queued pictures until the queue is empty.
    private void DrawAhead()
    {
        _inBatch = true;
        var collectedAt = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            while (_ahead.TryDequeue(out var name))
            {
                if (_pending.TryGetValue(name, out var lazy)) Keep(name, lazy.Value);
                // a big picture's layers are large arrays the collector would keep a while (the
                // splash alone makes 34 MB of them): collected as they pile up, they are not held
                // beside the next ones
                if (GC.GetAllocatedBytesForCurrentThread() - collectedAt > CollectEvery)
                {
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                    collectedAt = GC.GetAllocatedBytesForCurrentThread();
                }
            }
        }
        finally
        {
            _inBatch = false;
            Scratch.Release();
            Volatile.Write(ref _batchEnded, true);
            Volatile.Write(ref _workers, 0);
        }
        // a picture queued just as this worker was leaving still gets drawn
        if (!_ahead.IsEmpty && Interlocked.CompareExchange(ref _workers, 1, 0) == 0) Task.Run(DrawAhead);
    }

    /// <summary>
    /// Once a frame on the window's thread: lets go of textures no screen has drawn for
    /// <see cref="KeptUnused"/> seconds, and once everything drawn ahead is packed, hands the
    /// drawing's scratch memory back to the system.
    /// </summary>
    public void Pump()
    {
        _frame++;
        if (_frame % 30 == 0)
        {
            var now = _clock.Elapsed.TotalSeconds;
            List<string>? done = null;
            foreach (var (name, e) in _textures)
                if (now - e.LastDrawnAt > KeptUnused) (done ??= []).Add(name);
            if (done is not null)
            {
                foreach (var name in done) Release(name);
                LetGo += done.Count;
                Note?.Invoke($"pictures: let go of {string.Join(", ", done)}, no longer shown ({TextureCount} textures, {TextureBytes / 1048576.0:F1} MB)");
            }
            // the unpacking buffer goes too once nothing was unpacked for a while
            if (_unpacked is not null && _frame - _unpackedUsedAt > 300) _unpacked = null;
            if (done is not null) _trimNativeHeap?.Invoke();
        }

        if (Volatile.Read(ref _batchEnded) && Settled)
        {
            Volatile.Write(ref _batchEnded, false);
            // drawing leaves megabytes of scratch behind, managed and native (a kid's four states
            // are over ten): hand it back now, a few milliseconds once a batch, rather than
            // whenever the heaps decide
            var clock = System.Diagnostics.Stopwatch.StartNew();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _trimNativeHeap?.Invoke();
            var first = !_tidiedUp;
            _tidiedUp = true;
            Note?.Invoke($"pictures: {(first ? "every picture drawn ahead is ready" : "drawn")}, {PackedCount} packed ({PackedBytes / 1048576.0:F1} MB), {TextureCount} textures ({TextureBytes / 1048576.0:F1} MB); scratch handed back in {clock.Elapsed.TotalMilliseconds:F1} ms");
        }
    }

    /// <summary>Pixel size of the picture's texture (its aspect ratio); a placeholder's for unknown names.</summary>
    public Vector2 NativeSize(string name) =>
        ArtLibrary.All.TryGetValue(name, out var def) ? new Vector2(def.Width, def.Height)
            : new Vector2(ArtLibrary.Placeholder.Width, ArtLibrary.Placeholder.Height);

    /// <summary>
    /// Draws picture <paramref name="name"/> into <paramref name="dest"/> (pixels, top-left origin, y down),
    /// rotated by <paramref name="rotation"/> degrees about <paramref name="origin"/> (pixels from dest's
    /// top-left), tinted. A picture not ready yet is drawn now. Unknown names draw a soft neutral
    /// placeholder and are reported once.
    /// </summary>
    public void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Texture2D tex;
        PackedPixmap? part = null;
        if (_textures.TryGetValue(name, out var entry)) (tex, part) = (Shown(name, entry, dest), entry.Part);
        else if (!ArtLibrary.All.ContainsKey(name))
        {
            if (_reported.Add(name)) _report?.Invoke(name);
            tex = Placeholder();
        }
        else
        {
            if (!_packed.ContainsKey(name))
            {
                NotReadyDraws++;
                NotReadyDrawn?.Invoke(name);
            }
            if (Make(name) is not { } made)
            {
                BlankDraws++;
                return;
            }
            (tex, part) = (Shown(name, made, dest), made.Part);
        }
        (dest, origin) = PartPlace(part, dest, origin);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // raylib places dest at its top-left minus origin; shift so dest stays where asked
        var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, src, at, origin, rotation, tint);
    }

    /// <summary>
    /// Where the part of a picture that was kept goes when the whole picture is asked into
    /// <paramref name="dest"/> turning about <paramref name="origin"/>: the same pivot on the
    /// screen, the part's own corner and size, the pivot given from that corner.
    /// </summary>
    public static (Rectangle Dest, Vector2 Origin) PartPlace(PackedPixmap? part, Rectangle dest, Vector2 origin)
    {
        if (part is not { Trimmed: true }) return (dest, origin);
        float sx = dest.Width / part.FullWidth, sy = dest.Height / part.FullHeight;
        var offset = new Vector2(part.Left * sx, part.Top * sy);
        return (new Rectangle(dest.X + offset.X, dest.Y + offset.Y, part.Width * sx, part.Height * sy), origin - offset);
    }

    /// <summary>True when the picture is drawn (a texture or packed), so that showing it costs no drawing.</summary>
    public bool IsReady(string name) => _textures.ContainsKey(name) || _packed.ContainsKey(name);

    /// <summary>Frees a picture's texture; drawing it again makes it from its packed copy.</summary>
    public void Release(string name)
    {
        if (!_textures.Remove(name, out var e)) return;
        TextureBytes -= Bytes(e.Texture, e.Mipmapped);
        Raylib.UnloadTexture(e.Texture);
    }

    /// <summary>Frees every texture.</summary>
    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        if (_placeholder is { } p) Raylib.UnloadTexture(p);
        _placeholder = null;
        TextureBytes = 0;
        _file?.Dispose();
    }

    // Notes the showing: mipmaps for a picture first drawn small, the states of a kid that stays.
    private Texture2D Shown(string name, Entry e, Rectangle dest)
    {
        if (e.LastDrawn != _frame) e.Streak = e.LastDrawn == _frame - 1 ? e.Streak + 1 : 1;
        e.LastDrawn = _frame;
        e.LastDrawnAt = _clock.Elapsed.TotalSeconds;
        if (!e.Mipmapped && (MathF.Abs(dest.Width) < e.Part.FullWidth * MipmapBelow || MathF.Abs(dest.Height) < e.Part.FullHeight * MipmapBelow))
        {
            TextureBytes -= Bytes(e.Texture, false);
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
            e.Mipmapped = true;
            TextureBytes += Bytes(e.Texture, true);
        }
        if (e.Streak == KidStreak && ArtLibrary.KidOf(name) == name)
            foreach (var state in Enum.GetValues<CharacterState>())
                if (CharacterArt.Suffix(state).Length > 0) Prefetch(name + CharacterArt.Suffix(state));
        return e.Texture;
    }

    // The picture as a texture now: from its packed copy, or drawn here (waiting for the worker
    // if it is drawing this very picture).
    private Entry? Make(string name)
    {
        if (!_packed.TryGetValue(name, out var packed))
        {
            if (_pending.TryGetValue(name, out var lazy)) Keep(name, packed = lazy.Value);
            else if (DrawNow(name) is { } drawn) packed = drawn;
            else return null;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (_unpacked is null || _unpacked.Length < packed.Bytes) _unpacked = new byte[packed.Bytes];
        _unpackedUsedAt = _frame;
        try { packed.UnpackInto(_unpacked); }
        catch (Exception failed) when (failed is IOException or InvalidDataException or ObjectDisposedException)
        {
            // the scratch file let the picture down: it is drawn again, here, and counted so
            if (_packed.TryRemove(name, out _) && !packed.OnDisk) Interlocked.Add(ref _packedBytes, -packed.PackedBytes);
            NotReadyDraws++;
            NotReadyDrawn?.Invoke(name);
            if (DrawNow(name) is not { } drawn) return null;
            packed = drawn;
            packed.UnpackInto(_unpacked);
        }
        var e = new Entry(Upload(_unpacked, packed.Width, packed.Height), packed, _clock.Elapsed.TotalSeconds);
        _textures[name] = e;
        TextureBytes += Bytes(e.Texture, false);
        Unpacks++;
        LongestUnpackMs = Math.Max(LongestUnpackMs, clock.Elapsed.TotalMilliseconds);
        return e;
    }

    // The picture drawn here and now, kept packed; null for a name the library has no picture for.
    private PackedPixmap? DrawNow(string name)
    {
        if (!ArtLibrary.All.TryGetValue(name, out var def)) return null;
        var packed = Prepare(def);
        Keep(name, packed);
        return packed;
    }

    // A drawn picture joins the packed ones and leaves the queue.
    private void Keep(string name, PackedPixmap packed)
    {
        if (_packed.TryAdd(name, packed) && !packed.OnDisk) Interlocked.Add(ref _packedBytes, packed.PackedBytes);
        _pending.TryRemove(name, out _);
    }

    private Texture2D Placeholder()
    {
        if (_placeholder is { } made) return made;
        var p = ArtLibrary.Placeholder.Render();
        return (_placeholder = Upload(p.Rgba, p.Width, p.Height)).Value;
    }

    [ThreadStatic] private static bool _inBatch;

    private PackedPixmap Prepare(PictureDef def)
    {
        var packed = PackedPixmap.Pack(def.Render(), trim: true);
        if (_file is not null) packed.MoveTo(_file);
        // a batch worker keeps its scratch buffers for the next picture; anyone else lets them go
        if (!_inBatch) Scratch.Release();
        return packed;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            if (GlTextures.Upload(data, width, height) is { } made) return made;
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static long Bytes(Texture2D t, bool mipmapped) => (long)t.Width * t.Height * 4 * (mipmapped ? 4 : 3) / 3;
}
