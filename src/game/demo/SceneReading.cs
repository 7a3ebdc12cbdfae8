using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// What a scene shows a player about what to do next, read as a child reads it: the pointing hand and where
/// its fingertip rests, the pulsing buttons, the Next button. The self-playing demo and the tests' step
/// player both look at a scene only through these, so neither knows more of a step than its picture tells.
/// Nothing here allocates: the demo reads the scene every frame.
/// </summary>
public static class SceneReading
{
    public const string HandName = "Hand", NextName = "BtnNext";

    /// <summary>The first live object of that name in hierarchy order, active or not.</summary>
    public static GameObject? Find(Engine engine, string name, bool ignoreCase = false)
    {
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (Find(roots[i], name, ignoreCase) is { } found) return found;
        return null;
    }

    private static GameObject? Find(GameObject go, string name, bool ignoreCase)
    {
        if (go.IsDestroyed) return null;
        if (string.Equals(go.Name, name, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)) return go;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            if (Find(children[i], name, ignoreCase) is { } found) return found;
        return null;
    }

    /// <summary>The pointing hand of the scene (some steps name it in lower case), or null.</summary>
    public static GameObject? Hand(Engine engine) => Find(engine, HandName, ignoreCase: true);

    /// <summary>The first Next button of the scene, shown or not.</summary>
    public static GameObject? Next(Engine engine) => Find(engine, NextName);

    public static bool Shows(GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>Whether <paramref name="go"/> is being animated now (it slides, pops, pulses).</summary>
    public static bool Moves(Engine engine, GameObject? go) => go is not null && engine.Tweens.IsTweening(go);

    /// <summary>Where the hand's fingertip (its pivot) is, in world units.</summary>
    public static Vector2 Tip(GameObject hand)
    {
        var p = hand.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a button's pressable area, in world units.</summary>
    public static Vector2 Centre(Button button)
    {
        var rect = button.HitRect;
        var p = button.Transform.TransformPoint(new Vector3((rect.Min + rect.Max) / 2f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A shown, pressable button that pulses (it is being animated): the game's way of saying "press me".</summary>
    public static bool Pulses(Engine engine, Button? button) =>
        button is { Interactable: true } && button.GameObject.ActiveInHierarchy && engine.Tweens.IsTweening(button.GameObject);

    /// <summary>
    /// The first pulsing button in scene order, other than Next, that <paramref name="skip"/> does not hold
    /// (the buttons already pressed), or null.
    /// </summary>
    public static Button? PulsingButton(Engine engine, HashSet<Button> skip)
    {
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (PulsingButton(engine, roots[i], skip) is { } found) return found;
        return null;
    }

    private static Button? PulsingButton(Engine engine, GameObject go, HashSet<Button> skip)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return null;
        if (go.Name != NextName && go.GetComponent<Button>() is { } button && !skip.Contains(button) && Pulses(engine, button)) return button;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            if (PulsingButton(engine, children[i], skip) is { } found) return found;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on any live object of the scene.</summary>
    public static T? Component<T>(Engine engine) where T : class
    {
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }
}
