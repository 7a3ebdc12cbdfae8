/*
 * Turns the engine's scene tree into the flat draw lists of one frame. Build copies the background
 * and camera, then Visit walks down from each root, composing transforms and adding a draw for
 * each enabled component that has something to show. One running counter numbers world draws,
 * masks and UI elements alike, so the numbers within a list rise but can have gaps. Sorting comes
 * after the walk, and the comparers fall back on those numbers when the other keys are equal.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace LittleBaker.Platform;

/// <summary>
/// Fills a frame's <see cref="RenderList"/> from the scene. Objects are visited depth first in hierarchy
/// order and their draws numbered in that order (<see cref="WorldDraw.Tie"/>), so sorting by layer, order
/// and that number is a total order: equal keys keep hierarchy order and never swap between frames.
/// </summary>
public static class RenderListBuilder
{
    private static readonly Comparison<WorldDraw> s_drawOrder = CompareDraws;
    private static readonly Comparison<UiDraw> s_uiOrder = CompareUi;

    /// <summary>What the walk down the tree carries: the canvas it is under (if any) and that canvas's order.</summary>
    private struct UiState
    {
        /// <summary>
        /// Kept apart from the order because 0 is a valid canvas order and cannot stand for "no
        /// canvas".
        /// </summary>
        public bool UnderCanvas;
        public int CanvasOrder;
    }

    /// <summary>
    /// Clear leaves the background and camera fields alone, so they are assigned on each call. The
    /// bars' veil stays transparent unless the modal object has an enabled Image.
    /// </summary>
    public static void Build(Engine engine, RenderList into)
    {
        into.Clear();
        into.Background = engine.Background;
        into.CameraPosition = engine.Camera.Position;
        into.CameraHalfHeight = engine.Camera.OrthographicSize;
        into.CameraAspect = engine.Camera.Aspect;

        int tie = 0;
        // Set by Visit once any visited canvas has an order other than 0.
        bool ordered = false;
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, default, into, ref tie, ref ordered);

        // Span sorting is not stable; the distinct Tie numbers are what keep draws of equal layer
        // and order in place.
        CollectionsMarshal.AsSpan(into.World).Sort(s_drawOrder);
        // Most frames have every canvas at order 0: hierarchy order as built is already the drawing order.
        if (ordered) CollectionsMarshal.AsSpan(into.Ui).Sort(s_uiOrder);

        // A modal layer that dims the view dims the bars around it too, so the whole window reads as covered.
        if (engine.Ui.Modal?.GetComponent<Image>() is { Enabled: true } veil) into.BarsVeil = veil.Color;
    }

    /// <summary>
    /// The canvas state is passed by value, so a canvas affects its own object and descendants but
    /// not siblings; tie and ordered are shared by the whole walk. An inactive or destroyed object
    /// hides its entire subtree.
    /// </summary>
    private static void Visit(GameObject go, in Matrix4x4 parentWorld, UiState ui, RenderList into, ref int tie, ref bool ordered)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // Row-vector order, local before parent: a child at x = 2 under a parent at x = 10 with
        // scale 3 lands at 2 * 3 + 10 = 16. Children receive this full matrix, not the flattened
        // one.
        var world = go.Transform.LocalMatrix * parentWorld;
        var world2D = Affine2D.Of(world);
        var components = go.ComponentList;

        bool pressed = false;
        // A separate first pass, so an Image or Label listed before its object's Canvas or Button
        // still sees them. A nested canvas replaces the inherited order, while the pressed state
        // is not passed to children.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas)
            {
                ui.UnderCanvas = true;
                ui.CanvasOrder = canvas.SortingOrder;
                ordered |= canvas.SortingOrder != 0;
            }
            else if (components[i] is Button { IsPressed: true }) pressed = true;
        }
        bool underCanvas = ui.UnderCanvas;

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: { } sprite } renderer:
                    into.World.Add(new WorldDraw
                    {
                        Sprite = sprite,
                        Transform = world2D,
                        Color = renderer.Color,
                        Mask = renderer.MaskInteraction,
                        EdgeColor = renderer.MaskEdgeColor,
                        Layer = renderer.SortingLayer,
                        Order = renderer.SortingOrder,
                        Tie = tie++,
                    });
                    break;
                case ParticleEmitter { Enabled: true } emitter:
                    emitter.AppendDraws(into.World, world2D, ref tie);
                    break;
                case SpriteMask { Enabled: true, Sprite: { } maskSprite } mask:
                    into.Masks.Add(new WorldDraw { Sprite = maskSprite, Transform = world2D, Color = Rgba.White, Tie = tie++ });
                    // Masks without an edge add nothing here, so an index into Masks need not
                    // match one into MaskEdges.
                    if (mask.Edge is { } edge) into.MaskEdges.Add(new WorldDraw { Sprite = edge, Transform = world2D, Color = Rgba.White, Tie = tie++ });
                    break;
                case Image { Enabled: true } image when underCanvas:
                    into.Ui.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Image,
                        CanvasOrder = ui.CanvasOrder,
                        Tie = tie++,
                        Sprite = image.ShownSprite,
                        Transform = world2D,
                        Size = image.Size,
                        Pivot = image.Pivot,
                        Color = image.Color,
                        FillAmount = image.FillAmount,
                        Pressed = pressed,
                    });
                    break;
                case Label { Enabled: true } label when underCanvas && !string.IsNullOrEmpty(label.Text):
                    into.Ui.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Text,
                        CanvasOrder = ui.CanvasOrder,
                        Tie = tie++,
                        Transform = world2D,
                        Size = label.Size,
                        Pivot = label.Pivot,
                        Color = label.Color,
                        FillAmount = 1f,
                        Text = label.Text,
                        FontSize = label.FontSize,
                        Align = label.Align,
                        ShrinkToFit = label.ShrinkToFit,
                        Pressed = pressed,
                    });
                    break;
            }
        }

        var children = go.ChildList;
        // Children come after their parent's own components and so get higher numbers, which draws
        // them later when the sort keys are equal.
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, ui, into, ref tie, ref ordered);
    }

    private static int CompareUi(UiDraw a, UiDraw b) =>
        a.CanvasOrder != b.CanvasOrder ? a.CanvasOrder.CompareTo(b.CanvasOrder) : a.Tie.CompareTo(b.Tie);

    /// <summary>
    /// Layer outweighs order: layer 0, order 9 sorts before layer 1, order 0.
    /// </summary>
    private static int CompareDraws(WorldDraw a, WorldDraw b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        return a.Tie.CompareTo(b.Tie);
    }
}
