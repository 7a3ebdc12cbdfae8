using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>What a step does with the chosen cake's values: shows its picture on an object, or its object alone.</summary>
public static class ChosenCake
{
    /// <summary>Gives <paramref name="shows"/> the chosen cake's picture; with no cake chosen, or none given for it, the object keeps its own.</summary>
    public static void ShowOn(this PerCake<Sprite?> pictures, GameObject shows)
    {
        var sprite = DragKit.Sprite(shows);
        sprite.Sprite = pictures.Or(null) ?? sprite.Sprite;
    }

    /// <summary>Shows the chosen cake's object and hides the other two; with no cake chosen all stay as they are.</summary>
    public static void ShowAlone(this PerCake<GameObject?> objects)
    {
        if (objects.Or(null) is not { } chosen) return;
        objects.Cake1!.SetActive(chosen == objects.Cake1);
        objects.Cake2!.SetActive(chosen == objects.Cake2);
        objects.Cake3!.SetActive(chosen == objects.Cake3);
    }
}
