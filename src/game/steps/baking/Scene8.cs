using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The third oven: the top layer (layer 1) is baked and hops onto the two layers on the plate, which makes the
/// whole cake. Closing the door on it bursts the stars and shows Next, on to the decorating.
/// </summary>
[RequiredInScene(SceneNames.Scene8)]
public sealed class Scene8 : OvenScene
{
    public Sprite? Cake1Sprite_1;
    public Sprite? Cake1Sprite_2;
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_1;
    public Sprite? Cake2Sprite_2;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_1;
    public Sprite? Cake3Sprite_2;
    public Sprite? Cake3Sprite_3;

    protected override OvenVariant Variant => new(
        StarBurstAtStart.BeforePictures,
        PlateCake: new PerCake<Sprite?>(Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
        PlateSecondCake: new PerCake<Sprite?>(Cake1Sprite_2, Cake2Sprite_2, Cake3Sprite_2),
        ShapeCake: new PerCake<Sprite?>(Cake1Sprite_1, Cake2Sprite_1, Cake3Sprite_1),
        ShapeBatter: Batter,
        ServingHint: new Vector2(5.86f, 0.35f),
        Placement: new Vector3(-0.35f, -2.06f, 0f), PlacementSeconds: 0.5f,
        Hop: new LayerHop(Order: 8, LiftY: 0.62f, Target: new Vector3(5.03f, 1.74f, 0f)),
        NextScene: null);

    [ButtonOperation(RequiredOn = nameof(BtnNext))]
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene9);
}
