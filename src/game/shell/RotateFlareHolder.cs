using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A decoration that tumbles slowly about its own three axes, so it seems to turn in space. A flare across
/// the screen, it is not shown at all with calm motion on.
/// </summary>
public sealed class RotateFlareHolder : Behaviour
{
    public const float YRate = -60f, XRate = -30f, ZRate = -12f;

    protected override void Start()
    {
        if (CalmMotion.IsOn(Engine)) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        Transform.RotateLocal(Vector3.UnitY, YRate * dt);
        Transform.RotateLocal(Vector3.UnitX, XRate * dt);
        Transform.RotateLocal(Vector3.UnitZ, ZRate * dt);
    }
}
