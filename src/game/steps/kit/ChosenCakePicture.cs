using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Shows the chosen cake's picture on its object (the raw batter in a tin, the flavour poured into the
/// bowl); a scene opened without a cake chosen keeps the picture it was made with.
/// </summary>
public sealed class ChosenCakePicture : Behaviour
{
    public Sprite? Cake1;
    public Sprite? Cake2;
    public Sprite? Cake3;

    protected override void Awake()
    {
        if (SceneFlow.PerCake<Sprite?>(null, Cake1, Cake2, Cake3) is { } chosen) DragKit.Sprite(GameObject).Sprite = chosen;
    }
}
