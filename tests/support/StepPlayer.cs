using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// Plays a cooking step from what the scene shows, as a child would: it finds the item that may be
/// picked now and drags it onto the target box, waits while the step animates, and presses the Next
/// button once it appears. It knows nothing of the step's own code.
/// </summary>
internal static class StepPlayer
{
    /// <summary>Plays until the Next button shows; returns how many drags it took.</summary>
    public static int PlayToNext(GamePlay play, float timeoutSeconds = 120f)
    {
        int drags = 0;
        double deadline = play.Engine.Time.Time + timeoutSeconds;
        while (!NextShown(play.Engine))
        {
            if (play.Engine.Time.Time > deadline) throw new TimeoutException($"the step did not end after {drags} drags");
            if (TouchableItem(play.Engine) is { } item && Target(play.Engine, item) is { } target)
            {
                play.Game.Down(Centre(item.GetComponent<SpriteRenderer>()!.Bounds));
                play.Game.MoveTo(Centre(target.Bounds) - new Vector2(0f, TouchDispatch.Lift), 10);
                play.Game.Up();
                drags++;
            }
            play.Game.RunFor(0.25f);
        }
        return drags;
    }

    private static bool NextShown(Engine engine) =>
        engine.Find("Canvas/BtnNext") is { ActiveInHierarchy: true };

    /// <summary>The first item in scene order that may be picked now and rests, not in an animation.</summary>
    private static GameObject? TouchableItem(Engine engine)
    {
        GameObject? found = null;
        Visit(engine, go =>
        {
            if (found is null && go.ActiveInHierarchy && go.GetComponent<DefaultInfo>() is { IsTouchAble: true } info
                && go.GetComponent<SpriteRenderer>() is not null && !engine.Tweens.IsTweening(go))
                found = go;
        });
        return found;
    }

    /// <summary>The drop target: an active box collider that is not the item's own.</summary>
    private static BoxCollider2D? Target(Engine engine, GameObject item)
    {
        BoxCollider2D? found = null;
        Visit(engine, go =>
        {
            if (found is null && go != item && go.ActiveInHierarchy && go.GetComponent<BoxCollider2D>() is { } box) found = box;
        });
        return found;
    }

    private static void Visit(Engine engine, Action<GameObject> visit)
    {
        foreach (var root in engine.RootObjects.ToList()) Walk(root, visit);
    }

    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i), visit);
    }

    private static Vector2 Centre(Bounds b) => new(b.Center.X, b.Center.Y);
}
