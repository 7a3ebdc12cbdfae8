/*
 * Walks the engine's objects and turns the demo components on them into draw entries in the
 * caller's render list. Build copies the background and camera values first, then has the engine
 * call Visit for its objects, and lastly sorts the world entries. Visit gets the list and the
 * running tie number through fields, which Build sets before each walk, so one builder can't run
 * two builds at once.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Demo;

/// <summary>Fills a render list from the demo components the way the engine's builder does from the real ones.</summary>
public sealed class DemoRenderListBuilder
{
    /// <summary>
    /// Layer decides first, then order, then visit number: layer 1 with order 5 sorts before layer
    /// 2 with order 0.
    /// </summary>
    private static readonly Comparison<WorldDraw> DrawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Tie.CompareTo(b.Tie);

    /// <summary>
    /// Kept in a field because passing Visit itself would create a new delegate at each Build.
    /// </summary>
    private readonly Action<GameObject> _visit;
    private RenderList? _list;
    private int _tie;

    public DemoRenderListBuilder() => _visit = Visit;

    public void Build(Engine engine, RenderList list)
    {
        list.Clear();
        list.Background = engine.Background;
        list.CameraPosition = engine.Camera.Position;
        list.CameraHalfHeight = engine.Camera.OrthographicSize;
        list.CameraAspect = engine.Camera.Aspect;
        _list = list;
        _tie = 0;
        engine.ForEachObject(_visit);
        list.World.Sort(DrawOrder);
        _list = null;
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || _list is null) return;
        // Taken after the active check, so inactive objects use no number; gaps would not matter,
        // as only the order of ties counts.
        int tie = _tie++;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A sprite or mask without a picture adds nothing, whereas an image below is added
                // even when its Sprite is null.
                case DemoSprite { Sprite: { } sprite } s:
                    _list.World.Add(new WorldDraw { Sprite = sprite, Transform = Flatten(go), Color = s.Color, Mask = s.Mask, Layer = s.Layer, Order = s.Order, Tie = tie });
                    break;
                case DemoMask { Sprite: { } mask }:
                    _list.Masks.Add(new WorldDraw { Sprite = mask, Transform = Flatten(go), Color = Rgba.White, Tie = tie });
                    break;
                case DemoImage image:
                    // UI entries are not sorted afterwards, so they stay in visit order.
                    _list.Ui.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Image, Sprite = image.Sprite, Transform = Flatten(go), Size = image.Size, Pivot = image.Pivot,
                        Color = image.Color, FillAmount = image.Fill, Pressed = image.Pressed,
                    });
                    break;
                case DemoText text:
                    _list.Ui.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Text, Text = text.Text, FontSize = text.FontSize, Transform = Flatten(go), Size = text.Size,
                        Pivot = text.Pivot, Color = text.Color, Align = text.Align,
                    });
                    break;
            }
        }
    }

    /// <summary>The world matrix seen along z: what an orthographic camera shows of any 3D turn.</summary>
    private static Matrix3x2 Flatten(GameObject go)
    {
        var m = go.Transform.WorldMatrix;
        // Row three is dropped because a flat picture's points have z 0. An unscaled object turned
        // 60 degrees about y has M11 = 0.5, so it shows at half width.
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }
}
