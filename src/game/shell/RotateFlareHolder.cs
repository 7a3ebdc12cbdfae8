using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A decoration that tumbles slowly about its own three axes, so it seems to turn in space. With calm motion
/// on it stands still, face on, and is still shown (on the loading screen it is the star a child may touch).
/// </summary>
public sealed class RotateFlareHolder : Behaviour
{
    public const float YRate = -60f, XRate = -30f, ZRate = -12f;

    private bool _still;

    protected override void Start() => _still = CalmMotion.IsOn(Engine);

    protected override void Update()
    {
        if (_still) return;
        float dt = Engine.Time.DeltaTime;
        Transform.RotateLocal(Vector3.UnitY, YRate * dt);
        Transform.RotateLocal(Vector3.UnitX, XRate * dt);
        Transform.RotateLocal(Vector3.UnitZ, ZRate * dt);
    }
}
