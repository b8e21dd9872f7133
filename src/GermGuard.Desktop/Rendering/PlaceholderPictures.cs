using System.Numerics;
using GermGuard.Desktop.Fonts;
using Raylib_cs;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Stands in for the art catalogue: every name is a soft rounded tile in a colour taken from the
/// name, with the name's initials, so layouts can be checked before the real pictures exist.
/// Like real pictures, each tile is drawn once into a texture (between frames) and then drawn
/// as one textured quad.
/// </summary>
internal sealed class PlaceholderPictures(Shapes shapes, GameFont font) : IPictures, IDisposable
{
    private const int TileSize = 128;
    private readonly Dictionary<string, RenderTexture2D> _tiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);

    public bool Contains(string name) => name.Length > 0;

    public Vector2 NativeSize(string name) => new(TileSize, TileSize);

    public void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A == 0 || name.Length == 0) return;
        if (_tiles.TryGetValue(name, out var tile))
        {
            // Render targets are stored bottom-up: read them with a flipped source.
            Raylib.DrawTexturePro(tile.Texture, new Rectangle(0, 0, TileSize, -TileSize), dest, origin, rotation, tint);
            return;
        }
        _wanted.Add(name);
        Rlgl.PushMatrix();
        Rlgl.Translatef(dest.X, dest.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        Rlgl.Translatef(-origin.X, -origin.Y, 0);
        Rlgl.Scalef(dest.Width / TileSize, dest.Height / TileSize, 1);
        DrawTile(name, tint);
        Rlgl.PopMatrix();
    }

    /// <summary>Draws the tiles first asked for in the last frame into their textures; call outside drawing.</summary>
    public void BakeWanted()
    {
        if (_wanted.Count == 0) return;
        foreach (var name in _wanted)
        {
            var rt = Raylib.LoadRenderTexture(TileSize, TileSize);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            DrawTile(name, Color.White);
            Raylib.EndTextureMode();
            var tex = rt.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            rt.Texture = tex;
            _tiles[name] = rt;
        }
        _wanted.Clear();
    }

    private void DrawTile(string name, Color tint)
    {
        var fill = Multiply(Hue(name), tint);
        const float m = TileSize * 0.06f;
        var body = new Rectangle(m, m, TileSize - 2 * m, TileSize - 2 * m);
        shapes.RoundedRect(new Rectangle(body.X, body.Y + 3, body.Width, body.Height), TileSize * 0.22f, new Color(0, 0, 0, fill.A / 5));
        shapes.RoundedRect(body, TileSize * 0.22f, fill);
        var initials = GameFont.ToCodepoints(Initials(name));
        float size = TileSize * 0.36f;
        float w = font.Width(initials, size);
        font.Draw(initials, new Vector2((TileSize - w) / 2f, (TileSize - size) / 2f), size, new Color(255, 255, 255, 235 * tint.A / 255));
    }

    private static Color Hue(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return Raylib.ColorFromHSV(h % 360, 0.45f, 0.85f);
    }

    /// <summary>"icon.vaccine" gives "IV", "girl3" gives "G3", "flag.12" gives "F12".</summary>
    public static string Initials(string name)
    {
        var parts = name.Split(['.', '_', '-', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "?";
        static string Lead(string p) => char.IsDigit(p[0]) ? "" : char.ToUpperInvariant(p[0]).ToString();
        string digits = new(parts[^1].Reverse().TakeWhile(char.IsDigit).Reverse().ToArray());
        string lead = Lead(parts[0]);
        if (parts.Length > 1) lead += Lead(parts[^1]);
        string s = lead + digits;
        return s.Length == 0 ? "?" : s;
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public void Dispose()
    {
        foreach (var rt in _tiles.Values) Raylib.UnloadRenderTexture(rt);
        _tiles.Clear();
    }
}
