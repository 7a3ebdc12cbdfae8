using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// What one oven scene does differently from the others. The pictures are the chosen cake's (a scene whose
/// plate holds one layer is given no second, and one whose plate starts empty no first); the serving hint is where the
/// hand hops while the baked tin is carried (over the cake on the plate, in the kitchen's space); the placement
/// is where the tin stands once served, and the hop takes the layer out of it onto the plate; with no next
/// scene the last oven ends with stars and Next.
/// </summary>
public sealed record OvenVariant(
    StarBurstAtStart Stars,
    PerCake<Sprite?>? PlateCake,
    PerCake<Sprite?>? PlateSecondCake,
    PerCake<Sprite?> ShapeCake,
    PerCake<Sprite?> ShapeBatter,
    Vector2 ServingHint,
    Vector3 Placement,
    float PlacementSeconds,
    LayerHop Hop,
    string? NextScene);
