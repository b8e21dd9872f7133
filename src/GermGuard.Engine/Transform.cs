using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. For UI objects the local
/// position's x and y are the rectangle's offset from its anchor, in canvas units, y up.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; _worldStale = true; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _worldStale = true; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _worldStale = true; } }

    /// <summary>Local rotation as Euler angles in degrees (x, then y, then z about the parent's axes).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set { _localRotation = FromEuler(value); _worldStale = true; }
    }

    // The world matrix is kept until this transform, its parent or one above changes. Asking is
    // then a walk up the chain comparing versions instead of multiplying the chain out again:
    // matrix products are the costliest thing a frame does with most of the scene standing still.
    private Matrix4x4 _world;
    private bool _worldStale = true;
    private long _worldVersion;
    private Transform? _worldParent;
    private long _worldParentVersion;

    /// <summary>Local to world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    private void Refresh()
    {
        var parent = Parent;
        parent?.Refresh();
        if (!_worldStale && ReferenceEquals(parent, _worldParent) && (parent is null || parent._worldVersion == _worldParentVersion))
            return;
        // Scale, then rotate, then move, written out: the rotation's rows scaled, the position
        // below. The same matrix as the three multiplied, without two full products.
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        var local = new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            _localPosition.X, _localPosition.Y, _localPosition.Z, 1f);
        _world = parent is null ? local : Rotations.MultiplyAffine(local, parent._world);
        _worldParent = parent;
        _worldParentVersion = parent?._worldVersion ?? 0;
        _worldVersion++;
        _worldStale = false;
    }

    /// <summary>World position; setting it moves the object under its current parent.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localPosition : Rotations.TransformPoint(_localPosition, parent.LocalToWorld);
        }
        set
        {
            var parent = Parent;
            _worldStale = true;
            if (parent is null) { _localPosition = value; return; }
            _localPosition = Rotations.TransformPoint(value, Rotations.InvertAffine(parent.LocalToWorld));
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localRotation : Rotations.Concatenate(_localRotation, parent.Rotation);
        }
        set
        {
            var parent = Parent;
            _localRotation = parent is null ? value : Rotations.Concatenate(value, Quaternion.Inverse(parent.Rotation));
            _worldStale = true;
        }
    }

    /// <summary>World scale, ignoring rotation's shear (product of the chain's scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localScale : _localScale * parent.LossyScale;
        }
    }

    public Vector3 Forward => Rotations.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Up => Rotations.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Right => Rotations.Rotate(Vector3.UnitX, Rotation);

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Rotations.Concatenate(FromEuler(eulerDegrees), _localRotation);

    public void Translate(Vector3 delta)
    {
        _localPosition += delta;
        _worldStale = true;
    }

    internal void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _worldStale = true;
    }

    /// <summary>Degrees to a rotation applied z, then x, then y, the usual game convention.</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Rotations.FromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : PortableMath.Asin(sinPitch);
        float yaw = PortableMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = PortableMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * d), Wrap(yaw * d), Wrap(roll * d));
    }

    private static float Wrap(float a) => a < 0 ? a + 360f : a;
}
