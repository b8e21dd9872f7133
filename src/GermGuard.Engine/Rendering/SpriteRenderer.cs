using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A picture drawn in the world at its object's position, facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Name of the picture in the host's art catalogue.</summary>
    public string Picture = "";
    public Color Color = Color.White;
    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Higher is drawn later (on top); ties are broken by depth, then creation.</summary>
    public int SortingOrder;
    public bool FlipX;
    /// <summary>Optional material whose properties the host reads (an outline flash, say).</summary>
    public Material? Material;
}
