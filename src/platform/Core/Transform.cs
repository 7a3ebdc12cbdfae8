using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Place, turn and size of a <see cref="GameObject"/> relative to its parent. Matrices use the
/// row-vector convention of System.Numerics (v' = v * M), world = local * parent world.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Uniform scale helper: sets all three axes.</summary>
    public void SetUniformScale(float s) => _localScale = new Vector3(s, s, s);

    /// <summary>The angle about the local z axis in degrees, in [0, 360). Exact for pure z rotations.</summary>
    public float LocalAngleZ
    {
        get => Angles.ZAngleOf(_localRotation);
        set => _localRotation = Angles.FromZ(value);
    }

    /// <summary>Turns about one of the object's own axes (applied after its current rotation, in its own frame).</summary>
    public void RotateLocal(Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        LocalRotation = _localRotation * turn;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = GameObject.Parent; p is not null; p = p.Parent)
                m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 ParentWorldMatrix => GameObject.Parent?.Transform.WorldMatrix ?? Matrix4x4.Identity;

    /// <summary>World position of the pivot. Setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (GameObject.Parent is null) { _localPosition = value; return; }
            Matrix4x4.Invert(ParentWorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    internal void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }
}

/// <summary>Angle helpers; degrees throughout.</summary>
public static class Angles
{
    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static float ZAngleOf(Quaternion q)
    {
        // For a rotation about z only, q = (0, 0, sin(a/2), cos(a/2)).
        float deg = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return Normalize360(deg);
    }

    /// <summary>Wraps into [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the shortest way, in (-180, 180].</summary>
    public static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Difference of two angles modulo 360, in [0, 180]: for comparing angles in tests and checks.</summary>
    public static float Distance(float a, float b) => MathF.Abs(ShortestDelta(a, b));
}
