using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GermGuard.Desktop.Art;

/// <summary>
/// The game's pictures as textures. Construction is cheap and touches no graphics; <see cref="Load"/>
/// starts drawing the small pictures in the background, and every picture becomes a texture on
/// the first <see cref="Draw"/> or <see cref="TryGetTexture"/> that wants it (on the window's
/// thread), so the first frame never waits for the whole catalogue. Big pictures that a run may
/// never show (kids in their states, trailer frames) are drawn only when first wanted; call
/// <see cref="Prefetch"/> to have them drawn in the background ahead of time.
/// </summary>
public sealed class ArtCatalogue : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<Pixmap>> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Action<string>? _report;
    private Texture2D? _placeholder;
    private bool _loaded;

    /// <summary>A catalogue that reports each unknown picture name once through <paramref name="onUnknown"/>.</summary>
    public ArtCatalogue(Action<string>? onUnknown = null) => _report = onUnknown;

    /// <summary>Every picture name the catalogue can draw.</summary>
    public IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)ArtLibrary.All.Keys;

    /// <summary>True when the name is a picture of the catalogue.</summary>
    public bool Contains(string name) => ArtLibrary.All.ContainsKey(name);

    /// <summary>Bytes of texture memory in use now (mipmaps included).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Number of pictures that are textures now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Prepares the catalogue for drawing; needs the window. Starts drawing every small picture on
    /// background threads; textures are made as pictures are first used. Calling it again does nothing.
    /// </summary>
    public void Load(Action<string>? onUnknown = null)
    {
        if (onUnknown != null) _report = onUnknown;
        if (_loaded) return;
        _loaded = true;
        foreach (var def in ArtLibrary.All.Values)
            if (!ArtLibrary.IsOnDemand(def.Name)) Prefetch(def.Name);
    }

    /// <summary>Starts drawing a picture in the background so that its first use does not wait.</summary>
    public void Prefetch(string name)
    {
        if (_textures.ContainsKey(name) || !ArtLibrary.All.TryGetValue(name, out var def)) return;
        _pending.GetOrAdd(name, _ => Task.Run(def.Render));
    }

    /// <summary>Pixel size of the picture's texture (its aspect ratio); a placeholder's for unknown names.</summary>
    public Vector2 NativeSize(string name) =>
        ArtLibrary.All.TryGetValue(name, out var def) ? new Vector2(def.Width, def.Height)
            : new Vector2(ArtLibrary.Placeholder.Width, ArtLibrary.Placeholder.Height);

    /// <summary>
    /// Draws picture <paramref name="name"/> into <paramref name="dest"/> (pixels, top-left origin, y down),
    /// rotated by <paramref name="rotation"/> degrees about <paramref name="origin"/> (pixels from dest's
    /// top-left), tinted. Unknown names draw a soft neutral placeholder and are reported once.
    /// </summary>
    public void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        var tex = TryGetTexture(name, out var t) ? t : Placeholder();
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // raylib places dest at its top-left minus origin; shift so dest stays where asked
        var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, src, at, origin, rotation, tint);
    }

    /// <summary>The picture's texture, made now if it is not yet; false (and one report) for unknown names.</summary>
    public bool TryGetTexture(string name, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out texture)) return true;
        if (!ArtLibrary.All.TryGetValue(name, out var def))
        {
            if (_reported.Add(name)) _report?.Invoke(name);
            texture = default;
            return false;
        }
        var pixmap = _pending.TryRemove(name, out var task) ? task.GetAwaiter().GetResult() : def.Render();
        texture = Upload(pixmap);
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

    private Texture2D Placeholder() => _placeholder ??= Upload(ArtLibrary.Placeholder.Render());

    private unsafe Texture2D Upload(Pixmap pixmap)
    {
        var handle = GCHandle.Alloc(pixmap.Rgba, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = pixmap.Width,
                Height = pixmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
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
