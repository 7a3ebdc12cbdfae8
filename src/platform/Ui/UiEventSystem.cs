using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Turns the first touch into button clicks, before the frame's updates. A press goes to the topmost
/// touch catcher under the finger (a button's area, or an image that catches touches); if that lies on
/// an interactable button, or inside one, the button is pressed. Images and buttons that are not
/// interactable therefore stop a press reaching what lies beneath. The button clicks when the touch
/// ends over it; a cancelled or vanished touch releases it without a click.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Engine _engine;
    // Touch catchers in hierarchy order (drawing order), gathered once per press.
    private readonly List<Component> _catchers = new();
    private Button? _pressed;

    internal UiEventSystem(Engine engine) => _engine = engine;

    internal void ProcessInput()
    {
        var input = _engine.Input;
        if (input.TouchCount == 0)
        {
            Release();
            return;
        }
        var touch = input.GetTouch(0);
        var world = _engine.ScreenToWorld(touch.Position);
        var point = new Vector2(world.X, world.Y);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Release();
                _pressed = ButtonUnder(point);
                if (_pressed is not null) _pressed.IsPressed = true;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressed is null) break;
                if (IsLive(_pressed)) _pressed.IsPressed = _pressed.Interactable && _pressed.IsOver(point);
                else Release();
                break;
            case TouchPhase.Ended:
                var released = _pressed;
                Release();
                if (released is not null && IsLive(released) && released.Interactable && released.IsOver(point))
                    released.OnClick?.Invoke();
                break;
            case TouchPhase.Cancelled:
                Release();
                break;
        }
    }

    private void Release()
    {
        if (_pressed is null) return;
        _pressed.IsPressed = false;
        _pressed = null;
    }

    private static bool IsLive(Button b) => !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;

    private Button? ButtonUnder(Vector2 point)
    {
        _catchers.Clear();
        var roots = _engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], false);

        Component? hit = null;
        for (int i = _catchers.Count - 1; i >= 0 && hit is null; i--)
        {
            var catcher = _catchers[i];
            var rect = catcher is Button button ? button.HitRect : ((Image)catcher).Rect;
            if (rect.ContainsWorldPoint(Affine2D.Of(catcher.Transform.WorldMatrix), point)) hit = catcher;
        }
        _catchers.Clear();
        if (hit is null) return null;
        var owner = ButtonOnOrAbove(hit.GameObject);
        return owner is { Interactable: true } ? owner : null;
    }

    private void Gather(GameObject go, bool underCanvas)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas) underCanvas = true;
        if (underCanvas)
        {
            // A button's own area stands for its object; a second catcher there would only repeat it.
            var button = go.GetComponent<Button>();
            if (button is not null) _catchers.Add(button);
            else
            {
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Image { Enabled: true, RaycastTarget: true } image) _catchers.Add(image);
            }
        }
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i], underCanvas);
    }

    private static Button? ButtonOnOrAbove(GameObject go)
    {
        for (GameObject? g = go; g is not null; g = g.Parent)
        {
            var button = g.GetComponent<Button>();
            if (button is not null) return button;
        }
        return null;
    }
}
