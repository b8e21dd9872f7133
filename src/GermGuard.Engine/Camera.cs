using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A camera looking along its object's forward (+z), y up, x right (left-handed), perspective by
/// default. Screen points are pixels with the origin at the bottom left, y up; z of a screen
/// point is the depth in front of the camera, measured along its forward. The window's size
/// (<see cref="World.ScreenWidth"/>, <see cref="World.ScreenHeight"/>) gives the aspect.
/// The object's scale plays no part.
/// </summary>
/// <remarks>
/// Drawing the world: project a picture's position with <see cref="WorldToScreenPoint"/>, skip it
/// when z is not above <see cref="Near"/>, and draw it <see cref="PixelsPerUnitAt"/>(z) pixels
/// per world unit; pictures farther away (larger z) go first. A renderer that prefers matrices
/// can use <see cref="ViewProjection"/>, which gives the same pixels.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    /// <summary>Nearest depth drawn, where rays through the screen start.</summary>
    public float Near = 0.3f;

    /// <summary>Farthest depth drawn.</summary>
    public float Far = 1000f;

    /// <summary>When set, the view is parallel: no shrinking with depth.</summary>
    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>Colour the host clears to before drawing the world (RGBA 0..1).</summary>
    public Color BackgroundColor = new(0.2f, 0.3f, 0.45f, 1f);

    /// <summary>
    /// The narrowest view (width over height), or 0 for none. A window narrower than this (a tall
    /// or portrait one) still shows this aspect's width and more height above and below, as the
    /// canvas does, so what stands in the middle stays whole and its size matches the controls'.
    /// </summary>
    public float MinAspect;

    /// <summary>
    /// The most height a narrow window gains over <see cref="MinAspect"/>'s view, as a factor (0
    /// for no bound). A window narrower still (a portrait one) gives up some of the view's width
    /// instead, so what stands in the middle keeps a size that fills it rather than a strip of it.
    /// </summary>
    public float MaxNarrowFit;

    /// <summary>Width over height of the window.</summary>
    public float Aspect => World.ScreenHeight == 0 ? 1f : (float)World.ScreenWidth / World.ScreenHeight;

    // Every screen point and ray asks for it, many times a frame: worked out again only when
    // the field of view changes.
    private float TanHalf => TanOfHalfView() * NarrowFit;

    private float _tanFor = float.NaN, _tan;

    private float TanOfHalfView()
    {
        if (FieldOfView.Equals(_tanFor)) return _tan;
        _tan = PortableMath.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
        _tanFor = FieldOfView;
        return _tan;
    }

    // How much more height a window narrower than the narrowest view shows.
    private float NarrowFit => MathF.Min(UnboundFit, MaxNarrowFit >= 1f ? MaxNarrowFit : float.MaxValue);

    private float UnboundFit => MinAspect > 0f && Aspect < MinAspect ? MinAspect / Aspect : 1f;

    /// <summary>
    /// How much larger the world stands in the window than the canvas's units expect (1 but past
    /// <see cref="MaxNarrowFit"/>): screen rectangles laid out over the world grow by this.
    /// </summary>
    public float NarrowZoom => UnboundFit / NarrowFit;

    /// <summary>Camera space of a world point: x right, y up, z depth along forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Rotations.Rotate(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>World point of a camera-space point.</summary>
    public Vector3 CameraToWorldPoint(Vector3 local) =>
        Transform.Position + Rotations.Rotate(local, Transform.Rotation);

    /// <summary>
    /// Pixels (bottom-left origin) and depth along the camera's forward. A point behind the
    /// camera comes back with a negative depth (and mirrored pixels): callers test z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float halfH = HalfHeightAt(c.Z);
        float halfW = halfH * Aspect;
        float nx = halfW == 0f ? 0f : c.X / halfW;
        float ny = halfH == 0f ? 0f : c.Y / halfH;
        return new Vector3((nx + 1f) * 0.5f * World.ScreenWidth, (ny + 1f) * 0.5f * World.ScreenHeight, c.Z);
    }

    /// <summary>The world point at the screen point's pixels and at depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = MathF.Max(World.ScreenWidth, 1), h = MathF.Max(World.ScreenHeight, 1);
        float nx = screen.X / w * 2f - 1f;
        float ny = screen.Y / h * 2f - 1f;
        float halfH = HalfHeightAt(screen.Z);
        return CameraToWorldPoint(new Vector3(nx * halfH * Aspect, ny * halfH, screen.Z));
    }

    /// <summary>
    /// The ray through a screen point: from the near plane, away from the camera (along forward
    /// when orthographic), with a unit direction.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, Near));
        // Aim through depth 1, not the near point: with the near plane at 0 that is the eye itself.
        var direction = Orthographic ? Transform.Forward : ScreenToWorldPoint(new Vector3(screen, 1f)) - Transform.Position;
        return new Ray(origin, Vector3.Normalize(direction));
    }

    /// <summary>How many pixels one world unit covers at a depth in front of the camera (0 behind it).</summary>
    public float PixelsPerUnitAt(float depth)
    {
        if (!Orthographic && depth <= 0f) return 0f;
        float halfH = HalfHeightAt(depth);
        return halfH <= 0f ? 0f : World.ScreenHeight * 0.5f / halfH;
    }

    /// <summary>World to camera space (row vectors: v * View).</summary>
    public Matrix4x4 View =>
        Rotations.MultiplyAffine(Matrix4x4.CreateTranslation(-Transform.Position), Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation)));

    /// <summary>
    /// Camera space to clip space (row vectors). After dividing by w: x and y from -1 to 1
    /// across the screen, y up; z from 0 at <see cref="Near"/> to 1 at <see cref="Far"/>.
    /// </summary>
    public Matrix4x4 Projection
    {
        get
        {
            float range = Far - Near;
            if (MathF.Abs(range) < 1e-6f) range = 1e-6f;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                float size = MathF.Max(OrthographicSize, 1e-6f);
                m.M11 = 1f / (size * Aspect);
                m.M22 = 1f / size;
                m.M33 = 1f / range;
                m.M43 = -Near / range;
                m.M44 = 1f;
                return m;
            }
            float tan = TanHalf;
            m.M11 = 1f / (tan * Aspect);
            m.M22 = 1f / tan;
            m.M33 = Far / range;
            m.M34 = 1f;
            m.M43 = -Near * Far / range;
            return m;
        }
    }

    /// <summary>World to clip space: <see cref="View"/> then <see cref="Projection"/>.</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    // Half the view's height in world units at a depth.
    private float HalfHeightAt(float depth) => Orthographic ? MathF.Max(OrthographicSize, 0f) : depth * TanHalf;
}
