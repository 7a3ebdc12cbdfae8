using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The first oven: the bottom layer (layer 3) is baked, set down beside the empty plate and hops out of its
/// tin onto it. Closing the door on it goes straight on to the second oven; this scene shows no Next button.
/// </summary>
[RequiredInScene(SceneNames.Scene6)]
public sealed class Scene6 : OvenScene
{
    public Sprite? Cake1Sprite_3;
    public Sprite? Cake2Sprite_3;
    public Sprite? Cake3Sprite_3;

    protected override OvenVariant Variant => new(
        StarBurstAtStart.None,
        PlateCake: new PerCake<Sprite?>(Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
        PlateSecondCake: null,
        ShapeCake: new PerCake<Sprite?>(Cake1Sprite_3, Cake2Sprite_3, Cake3Sprite_3),
        ShapeBatter: Batter,
        ServingHint: new Vector2(5.86f, -1.5f),
        // Set down where the later ovens set theirs, the layer lands where the second oven's plate shows it.
        Placement: new Vector3(-0.25f, -1.85f, 0f), PlacementSeconds: 0.5f,
        Hop: new LayerHop(Order: 4, LiftY: 2f, Target: new Vector3(4.89f, 0.6524f, 0f)),
        NextScene: SceneNames.Scene7);

    /// <summary>No button of this scene is bound to it: the oven moves on by itself.</summary>
    public void BtnNext_Click() => SceneFlow.Next(Engine, SceneNames.Scene6);
}
