using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// A pressable area on a canvas. A click is a press and a release on the same button while it is
/// interactable. Its area is the image on the same object, or else its own <see cref="Size"/> and <see cref="Pivot"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Hit area in local units for a button without an image.</summary>
    public Vector2 Size { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>What a click does; the scene loader sets it from the binding.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Held down with the finger still over it: the pressed look.</summary>
    [field: NonCopied]
    public bool IsPressed { get; internal set; }

    public LocalRect HitRect => GameObject.GetComponent<Image>()?.Rect ?? LocalRect.FromSizeAndPivot(Size, Pivot);

    public bool IsOver(Vector2 worldPoint) => HitRect.ContainsWorldPoint(Affine2D.Of(Transform.WorldMatrix), worldPoint);
}
