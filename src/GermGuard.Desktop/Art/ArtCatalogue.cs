using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using GermGuard.Art;
using GermGuard.Desktop.Rendering;
using Raylib_cs;

namespace GermGuard.Desktop.Art;

/// <summary>
/// The game's pictures as textures. Construction is cheap and touches no graphics; <see cref="Load"/>
/// starts drawing the small pictures in the background, and every picture becomes a texture on
/// the first <see cref="Draw"/> or <see cref="TryGetTexture"/> that wants it (on the window's
/// thread), so the first frame never waits for the whole catalogue. <see cref="Draw"/> never waits
/// at all (a picture still being drawn shows a frame or two later); <see cref="TryGetTexture"/> does. Pictures that a run may never
/// show, or shows only one at a time (kids in their states, trailer frames, flags), are drawn only
/// when first wanted; call <see cref="Prefetch"/> to have them drawn in the background ahead of time
/// (for example the chosen kid's five states when a level is about to start).
/// </summary>
public sealed class ArtCatalogue : IPictures, IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<Prepared>> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _ahead = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Action<string>? _report;
    private Texture2D? _placeholder;
    private bool _loaded;
    private int _workers;
    private int _tidied;

    /// <summary>A catalogue that reports each unknown picture name once through <paramref name="onUnknown"/>.</summary>
    public ArtCatalogue(Action<string>? onUnknown = null) => _report = onUnknown;

    /// <summary>Every picture name the catalogue can draw.</summary>
    public IReadOnlyCollection<string> Names => ArtLibrary.Names;

    /// <summary>True when the name is a picture of the catalogue.</summary>
    public bool Contains(string name) => ArtLibrary.All.ContainsKey(name);

    /// <summary>Bytes of texture memory in use now (mipmaps included).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Number of pictures that are textures now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Prepares the catalogue for drawing; needs the window. Returns at once: the small pictures are
    /// drawn by one background worker (first-frame pictures first), and each picture becomes a
    /// texture the first time it is used. Calling it again does nothing.
    /// </summary>
    public void Load(Action<string>? onUnknown = null)
    {
        if (onUnknown != null) _report = onUnknown;
        if (_loaded) return;
        _loaded = true;
        foreach (var name in ArtLibrary.DrawAheadOrder()) Prefetch(name);
        Workers(1);
    }

    /// <summary>Queues a picture to be drawn in the background so that its first use does not wait.</summary>
    public void Prefetch(string name)
    {
        if (_textures.ContainsKey(name) || !ArtLibrary.All.TryGetValue(name, out var def)) return;
        if (_pending.TryAdd(name, new Lazy<Prepared>(() => Prepare(def), LazyThreadSafetyMode.ExecutionAndPublication)))
        {
            _ahead.Enqueue(name);
            Workers(1);
        }
    }

    // Makes sure at least `wanted` background workers are drawing queued pictures.
    private void Workers(int wanted)
    {
        while (true)
        {
            var running = Volatile.Read(ref _workers);
            if (running >= wanted) return;
            if (Interlocked.CompareExchange(ref _workers, running + 1, running) == running) Task.Run(DrawAhead);
        }
    }

    /// <summary>True once every picture queued to be drawn ahead has been drawn (or made a texture).</summary>
    public bool DrawnAhead => _ahead.IsEmpty && _pending.Values.All(l => l.IsValueCreated);

    // A background worker: draws queued pictures until the queue is empty. The window's thread may
    // take any picture first; the shared lazy value makes sure each is drawn once.
    private void DrawAhead()
    {
        _inBatch = true;
        try
        {
            while (_ahead.TryDequeue(out var name))
                if (_pending.TryGetValue(name, out var lazy)) _ = lazy.Value;
        }
        finally
        {
            _inBatch = false;
            Scratch.Release();
            Interlocked.Decrement(ref _workers);
        }
        // a picture queued just as this worker was leaving still gets drawn
        if (!_ahead.IsEmpty) Workers(1);
        else if (Volatile.Read(ref _workers) == 0 && Interlocked.Exchange(ref _tidied, 1) == 0)
        {
            // drawing at start leaves tens of megabytes of scratch buffers behind; hand them back
            // now (a few milliseconds, once) rather than whenever the next full collection comes
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    /// <summary>Pixel size of the picture's texture (its aspect ratio); a placeholder's for unknown names.</summary>
    public Vector2 NativeSize(string name) =>
        ArtLibrary.All.TryGetValue(name, out var def) ? new Vector2(def.Width, def.Height)
            : new Vector2(ArtLibrary.Placeholder.Width, ArtLibrary.Placeholder.Height);

    /// <summary>
    /// Draws picture <paramref name="name"/> into <paramref name="dest"/> (pixels, top-left origin, y down),
    /// rotated by <paramref name="rotation"/> degrees about <paramref name="origin"/> (pixels from dest's
    /// top-left), tinted. Never waits: a picture that is not drawn yet is queued for the background and
    /// appears a frame or two later. Unknown names draw a soft neutral placeholder and are reported once.
    /// </summary>
    public void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Texture2D tex;
        if (!_textures.TryGetValue(name, out tex))
        {
            if (!ArtLibrary.All.ContainsKey(name))
            {
                if (_reported.Add(name)) _report?.Invoke(name);
                tex = Placeholder();
            }
            else if (_pending.TryGetValue(name, out var lazy) && lazy.IsValueCreated)
            {
                TryGetTexture(name, out tex);
            }
            else
            {
                Prefetch(name);
                // a kid wanted in one state will soon be wanted in the others
                var kid = ArtLibrary.KidOf(name);
                if (kid == null) return;
                foreach (var state in Enum.GetValues<CharacterState>()) Prefetch(kid + CharacterArt.Suffix(state));
                // until this state is drawn, the kid's plain picture stands in rather than nothing
                if (!_textures.TryGetValue(kid, out tex) && !(IsReady(kid) && TryGetTexture(kid, out tex))) return;
            }
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // raylib places dest at its top-left minus origin; shift so dest stays where asked
        var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, src, at, origin, rotation, tint);
    }

    /// <summary>True when the picture is a texture now, so that drawing it shows at once.</summary>
    public bool IsReady(string name) =>
        _textures.ContainsKey(name) || (_pending.TryGetValue(name, out var lazy) && lazy.IsValueCreated);

    /// <summary>
    /// The picture's texture, drawn and made now if it is not yet (this may take a few milliseconds
    /// for a big picture); false, with one report, for unknown names.
    /// </summary>
    public bool TryGetTexture(string name, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out texture)) return true;
        if (!ArtLibrary.All.TryGetValue(name, out var def))
        {
            if (_reported.Add(name)) _report?.Invoke(name);
            texture = default;
            return false;
        }
        var prepared = _pending.TryRemove(name, out var lazy) ? lazy.Value : Prepare(def);
        texture = Upload(prepared);
        _textures[name] = texture;
        return true;
    }

    /// <summary>Frees a picture's texture (for example the trailer's, once it has played); drawing it again remakes it.</summary>
    public void Release(string name)
    {
        if (!_textures.Remove(name, out var tex)) return;
        TextureBytes -= Bytes(tex.Width, tex.Height);
        Raylib.UnloadTexture(tex);
    }

    /// <summary>Frees every texture.</summary>
    public void Dispose()
    {
        foreach (var tex in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        if (_placeholder is { } p) Raylib.UnloadTexture(p);
        _placeholder = null;
        TextureBytes = 0;
    }

    private Texture2D Placeholder() => _placeholder ??= Upload(Prepare(ArtLibrary.Placeholder));

    // A picture drawn and mipmapped in software, ready for the graphics card.
    private sealed record Prepared(int Width, int Height, byte[] Data, int Levels);

    [ThreadStatic] private static bool _inBatch;

    private static Prepared Prepare(PictureDef def)
    {
        var pixmap = def.Render();
        // a batch worker keeps its scratch buffers for the next picture; anyone else lets them go
        if (!_inBatch) Scratch.Release();
        var (data, levels) = pixmap.MipChain();
        return new Prepared(pixmap.Width, pixmap.Height, data, levels);
    }

    private unsafe Texture2D Upload(Prepared p)
    {
        var handle = GCHandle.Alloc(p.Data, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = p.Width,
                Height = p.Height,
                Mipmaps = p.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            TextureBytes += Bytes(tex.Width, tex.Height);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    private static long Bytes(int w, int h) => (long)w * h * 4 * 4 / 3;
}
