using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The baked layer's hop out of its tin onto the plate: drawn in front of what it passes, lifted out to
/// <paramref name="LiftY"/>, then jumped to <paramref name="Target"/> (both in the tin's own space, where the tin stands once served).
/// </summary>
public sealed record LayerHop(int Order, float LiftY, Vector3 Target);
