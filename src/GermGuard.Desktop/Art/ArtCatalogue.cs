using System.Collections.Concurrent;
using System.Numerics;
using GermGuard.Art;
using GermGuard.Desktop.Rendering;
using Raylib_cs;

namespace GermGuard.Desktop.Art;

/// <summary>
/// The game's pictures as textures. Construction is cheap and touches no graphics; <see cref="Load"/>
/// starts one background worker that draws every picture a screen can show, first-frame pictures
/// and the trailer first, so that all of them are ready well before the main screen appears
/// (the splash and the trailer take about 12 s). Each drawn picture becomes a texture at the next
/// <see cref="Pump"/> on the window's thread and its pixels are dropped at once: only the driver
/// keeps a copy. A picture that is wanted before it is ready is drawn there and then, in that
/// frame, so a screen never shows a hole; <see cref="NotReadyDraws"/> counts those.
/// The kids in their four reaction states (56 pictures) are not drawn ahead: a kid's states are
/// drawn in the background once that kid has been on screen for half a second (the chosen
/// character on the main screen or in a level), never for a kid flipped past in the collection.
/// Textures carry no mipmaps until a picture is drawn at less than half its size; the trailer's
/// frames are let go two seconds after they were last shown.
/// </summary>
public sealed class ArtCatalogue : IPictures, IDisposable
{
    /// <summary>Frames a kid is shown in a row before its states are drawn ahead.</summary>
    public const int KidStreak = 30;

    /// <summary>Seconds after its last showing that a one-off picture (the trailer) is let go.</summary>
    public const double OneOffKept = 2.0;

    /// <summary>A picture drawn smaller than this fraction of its size gets mipmaps.</summary>
    public const float MipmapBelow = 0.5f;

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture = texture;
        public bool Mipmapped;
        public long LastDrawn = -1;
        public double LastDrawnAt = -1;
        public int Streak;
    }

    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    // Pictures being drawn or drawn and waiting for the window's thread; the shared lazy value
    // makes sure each is drawn once, whichever thread wants it first.
    private readonly ConcurrentDictionary<string, Lazy<Pixmap>> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _ahead = new();
    private readonly ConcurrentQueue<string> _drawn = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action? _trimNativeHeap;
    private Action<string>? _report;
    private Texture2D? _placeholder;
    private bool _loaded;
    private bool _tidiedUp;
    private int _workers;
    private long _frame;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>A catalogue that reports each unknown picture name once through <paramref name="onUnknown"/>.</summary>
    public ArtCatalogue(Action<string>? onUnknown = null, Action? trimNativeHeap = null)
    {
        _report = onUnknown;
        _trimNativeHeap = trimNativeHeap;
    }

    /// <summary>Every picture name the catalogue can draw.</summary>
    public IReadOnlyCollection<string> Names => ArtLibrary.Names;

    /// <summary>True when the name is a picture of the catalogue.</summary>
    public bool Contains(string name) => ArtLibrary.All.ContainsKey(name);

    /// <summary>Bytes of texture memory in use now (mipmaps included).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Number of pictures that are textures now.</summary>
    public int TextureCount => _textures.Count;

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

    /// <summary>True once every picture queued ahead has been drawn and made a texture.</summary>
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
        if (_pending.TryAdd(name, new Lazy<Pixmap>(() => Prepare(def), LazyThreadSafetyMode.ExecutionAndPublication)))
        {
            _ahead.Enqueue(name);
            if (Interlocked.CompareExchange(ref _workers, 1, 0) == 0) Task.Run(DrawAhead);
        }
    }

    // The background worker: draws queued pictures until the queue is empty.
    private void DrawAhead()
    {
        _inBatch = true;
        try
        {
            while (_ahead.TryDequeue(out var name))
            {
                if (!_pending.TryGetValue(name, out var lazy)) continue;
                _ = lazy.Value;
                _drawn.Enqueue(name);
            }
        }
        finally
        {
            _inBatch = false;
            Scratch.Release();
            Volatile.Write(ref _workers, 0);
        }
        // a picture queued just as this worker was leaving still gets drawn
        if (!_ahead.IsEmpty && Interlocked.CompareExchange(ref _workers, 1, 0) == 0) Task.Run(DrawAhead);
    }

    /// <summary>
    /// Once a frame on the window's thread: turns the pictures drawn since into textures (within
    /// about <paramref name="budgetMs"/> milliseconds, the rest next frame), lets go of one-off
    /// pictures no longer shown, and once everything drawn ahead is in, hands the drawing's
    /// scratch memory back to the system.
    /// </summary>
    public void Pump(double budgetMs = 4)
    {
        _frame++;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < budgetMs && _drawn.TryDequeue(out var name))
            if (!_textures.ContainsKey(name)) Make(name);

        if (_frame % 30 == 0)
        {
            List<string>? done = null;
            foreach (var (name, e) in _textures)
                if (IsOneOff(name) && e.LastDrawnAt >= 0 && _clock.Elapsed.TotalSeconds - e.LastDrawnAt > OneOffKept) (done ??= []).Add(name);
            if (done is not null)
            {
                foreach (var name in done) Release(name);
                _trimNativeHeap?.Invoke();
                Note?.Invoke($"pictures: let go of {string.Join(", ", done)}, no longer shown");
            }
        }

        if (!_tidiedUp && Settled)
        {
            _tidiedUp = true;
            // drawing at start leaves tens of megabytes of scratch behind, managed and native;
            // hand it back now (a few milliseconds, once) rather than whenever the heaps decide
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            _trimNativeHeap?.Invoke();
            Note?.Invoke($"pictures: every picture drawn ahead is ready, {TextureCount} textures ({TextureBytes / 1048576.0:F1} MB)");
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
        if (_textures.TryGetValue(name, out var entry)) tex = Shown(name, entry, dest);
        else if (!ArtLibrary.All.ContainsKey(name))
        {
            if (_reported.Add(name)) _report?.Invoke(name);
            tex = Placeholder();
        }
        else
        {
            NotReadyDraws++;
            NotReadyDrawn?.Invoke(name);
            if (Make(name) is not { } made)
            {
                BlankDraws++;
                return;
            }
            tex = Shown(name, made, dest);
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // raylib places dest at its top-left minus origin; shift so dest stays where asked
        var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, src, at, origin, rotation, tint);
    }

    /// <summary>True when the picture is a texture now, so that drawing it costs no drawing.</summary>
    public bool IsReady(string name) => _textures.ContainsKey(name);

    /// <summary>Frees a picture's texture (for example the trailer's, once it has played); drawing it again remakes it.</summary>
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
    }

    /// <summary>Pictures shown once and not again (the trailer's frames), let go when no longer drawn.</summary>
    public static bool IsOneOff(string name) => name.StartsWith("trailer.", StringComparison.Ordinal);

    // Notes the showing: mipmaps for a picture first drawn small, the states of a kid that stays.
    private Texture2D Shown(string name, Entry e, Rectangle dest)
    {
        if (e.LastDrawn != _frame) e.Streak = e.LastDrawn == _frame - 1 ? e.Streak + 1 : 1;
        e.LastDrawn = _frame;
        e.LastDrawnAt = _clock.Elapsed.TotalSeconds;
        if (!e.Mipmapped && (MathF.Abs(dest.Width) < e.Texture.Width * MipmapBelow || MathF.Abs(dest.Height) < e.Texture.Height * MipmapBelow))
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

    // The picture as a texture now: its pixels as drawn in the background, or drawn here.
    private Entry? Make(string name)
    {
        Pixmap pixels;
        if (_pending.TryGetValue(name, out var lazy))
        {
            pixels = lazy.Value;
            _pending.TryRemove(name, out _);
        }
        else if (ArtLibrary.All.TryGetValue(name, out var def)) pixels = Prepare(def);
        else return null;
        var e = new Entry(Upload(pixels));
        _textures[name] = e;
        TextureBytes += Bytes(e.Texture, false);
        return e;
    }

    private Texture2D Placeholder() => _placeholder ??= Upload(Prepare(ArtLibrary.Placeholder));

    [ThreadStatic] private static bool _inBatch;

    private static Pixmap Prepare(PictureDef def)
    {
        var pixmap = def.Render();
        // a batch worker keeps its scratch buffers for the next picture; anyone else lets them go
        if (!_inBatch) Scratch.Release();
        return pixmap;
    }

    private static unsafe Texture2D Upload(Pixmap p)
    {
        fixed (byte* data = p.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = p.Width,
                Height = p.Height,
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
