using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The second oven: the middle layer (layer 2) is baked and hops out of its tin onto the bottom layer on the
/// plate, where the hand points while it is carried. Closing the door on it goes straight on to the third oven; this scene shows no Next button.
/// </summary>
[RequiredInScene(SceneNames.Scene7)]
public sealed class Scene7 : OvenScene
{
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_3;
    public Sprite? Cake1Sprite_2;
    public Sprite? Cake2Sprite_2;
    public Sprite? Cake3Sprite_2;

    protected override OvenVariant Variant => new(
        StarBurstAtStart.AfterPictures,
        PlateCake: new PerCake<Sprite?>(Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
        PlateSecondCake: null,
        ShapeCake: new PerCake<Sprite?>(Cake1Sprite_2, Cake2Sprite_2, Cake3Sprite_2),
        ShapeBatter: Batter,
        ServingHint: new Vector2(5.86f, -0.5f),
        Placement: new Vector3(-0.25f, -1.85f, 0f), PlacementSeconds: 0.5f,
        Hop: new LayerHop(Order: 4, LiftY: 0.94f, Target: new Vector3(4.89f, 0.41f, 0f)),
        NextScene: SceneNames.Scene8);

    /// <summary>No button of this scene is bound to it: the oven moves on by itself.</summary>
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene6);
}
