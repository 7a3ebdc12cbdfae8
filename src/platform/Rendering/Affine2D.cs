using System.Numerics;

namespace LittleBaker.Platform;

public static class Affine2D
{
    /// <summary>The part of a world matrix that acts on the z = 0 plane: what the host draws with.</summary>
    public static Matrix3x2 Of(in Matrix4x4 world) => new(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
}
