using System.Numerics;
using Raylib_cs;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// The pictures the renderer can draw by name ("girl3", "icon.vaccine", "flag.12"...). Calls
/// mirror the window library's textured-quad call: dest in window pixels (top-left origin),
/// rotation in degrees about origin (relative to dest's corner).
/// </summary>
internal interface IPictures
{
    bool Contains(string name);

    /// <summary>Natural size in pixels, for keeping the aspect; (1, 1) for unknown names.</summary>
    Vector2 NativeSize(string name);

    /// <summary>
    /// Draws the picture into dest (pixels, top-left corner and size, y down), turned by rotation
    /// degrees about origin, a point given from dest's top-left corner.
    /// </summary>
    void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Color tint);
}
