using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Something that differs from cake to cake, one value for each of the three cakes: a picture (the batter in
/// the bowl, the sponge in a tin), a particle object (the drops a pour makes), the cake to decorate. Every
/// step that shows the chosen cake takes it from here; a step opened without a cake chosen keeps what its
/// scene file shows.
/// </summary>
public readonly record struct PerCake<T>(T Cake1, T Cake2, T Cake3)
{
    /// <summary>The chosen cake's value, or <paramref name="authored"/> when no cake was chosen.</summary>
    public T Or(T authored) => SceneFlow.ChosenCake switch
    {
        1 => Cake1,
        2 => Cake2,
        3 => Cake3,
        _ => authored,
    };
}
