using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Turns the first touch into button clicks, before the frame's updates. A press goes to the topmost
/// touch catcher under the finger (a button's area, or an image that catches touches; canvases of a higher
/// sorting order lie above, and within a canvas order the later in the hierarchy); if that lies on an
/// interactable button, or inside one, the button is pressed. Images and buttons that are not interactable
/// therefore stop a press reaching what lies beneath. The button clicks when the touch ends over it; a
/// cancelled or vanished touch releases it without a click.
/// While a modal layer is open (<see cref="OpenModal"/>), it alone takes touches: no button outside it is
/// pressed, and the game's own reading of the touch (<see cref="Engine.Input"/>) sees none.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Engine _engine;
    // Touch catchers in hierarchy order (drawing order within a canvas order), gathered once per press.
    private readonly List<(Component Catcher, int Order)> _catchers = new();
    private readonly List<GameObject> _modals = new();
    private Button? _pressed;

    internal UiEventSystem(Engine engine) => _engine = engine;

    /// <summary>
    /// The open modal layer that takes every touch: the last opened that is still there and shown, or null.
    /// A layer whose object is hidden or gone takes nothing, so a scene that ends cannot leave one behind.
    /// </summary>
    public GameObject? Modal
    {
        get
        {
            for (int i = _modals.Count - 1; i >= 0; i--)
            {
                var m = _modals[i];
                if (m.IsDestroyed) _modals.RemoveAt(i);
                else if (m.ActiveInHierarchy) return m;
            }
            return null;
        }
    }

    /// <summary>Opens <paramref name="layer"/> as a modal layer above any open before it; opening it again brings it to the top.</summary>
    public void OpenModal(GameObject layer)
    {
        _modals.Remove(layer);
        _modals.Add(layer);
        // A button held down outside the layer lets go without a click.
        if (_pressed is not null && !IsUnder(_pressed.GameObject, layer)) Release();
    }

    /// <summary>Closes <paramref name="layer"/>; a layer opened before it takes the touches again.</summary>
    public void CloseModal(GameObject layer) => _modals.Remove(layer);

    internal void ProcessInput()
    {
        var input = _engine.Input;
        if (input.RawTouchCount == 0)
        {
            Release();
            return;
        }
        var touch = input.RawFirst;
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

    private bool IsLive(Button b)
    {
        if (b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) return false;
        return Modal is not { } modal || IsUnder(b.GameObject, modal);
    }

    private static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (GameObject? g = go; g is not null; g = g.Parent)
            if (ReferenceEquals(g, ancestor)) return true;
        return false;
    }

    /// <summary>The button a press at this world point would press now (the modal layer's only, while one is open), or null.</summary>
    public Button? ButtonAt(Vector2 point) => ButtonUnder(point);

    private Button? ButtonUnder(Vector2 point)
    {
        _catchers.Clear();
        if (Modal is { } modal) Gather(modal, true, 0);
        else
        {
            var roots = _engine.RootObjects;
            for (int i = 0; i < roots.Count; i++) Gather(roots[i], false, 0);
        }

        // The topmost: the highest canvas order, and within it the last in the hierarchy.
        Component? hit = null;
        int hitOrder = int.MinValue;
        for (int i = _catchers.Count - 1; i >= 0; i--)
        {
            var (catcher, order) = _catchers[i];
            if (hit is not null && order <= hitOrder) continue;
            var rect = catcher is Button button ? button.HitRect : ((Image)catcher).Rect;
            if (!rect.ContainsWorldPoint(Affine2D.Of(catcher.Transform.WorldMatrix), point)) continue;
            hit = catcher;
            hitOrder = order;
        }
        _catchers.Clear();
        if (hit is null) return null;
        var owner = ButtonOnOrAbove(hit.GameObject);
        return owner is { Interactable: true } ? owner : null;
    }

    private void Gather(GameObject go, bool underCanvas, int order)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Canvas canvas) continue;
            underCanvas = true;
            order = canvas.SortingOrder;
        }
        if (underCanvas)
        {
            // A button's own area stands for its object; a second catcher there would only repeat it.
            var button = go.GetComponent<Button>();
            if (button is not null) _catchers.Add((button, order));
            else
            {
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Image { Enabled: true, RaycastTarget: true } image) _catchers.Add((image, order));
            }
        }
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i], underCanvas, order);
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
