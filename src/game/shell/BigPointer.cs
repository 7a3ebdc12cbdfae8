using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The big pointer, for children who lose the system's small arrow: while its switch in the parents' corner
/// is on, the game draws its own large hand where the mouse points, above everything, its fingertip on the
/// point, and the system's arrow is hidden over the window. A held button presses the hand down a little,
/// as a finger pressing. The hand is the one the self-playing demo touches with.
/// </summary>
public sealed class BigPointer
{
    public const string Picture = DemoPlayer.FingerPicture;
    /// <summary>The hand's size over its picture's own (1.09 x 1.33 world units, a ninth of the view's height and more).</summary>
    public const float Scale = 1f, PressedScale = 0.9f;

    private readonly Sprite _hand;

    public BigPointer(Sprite hand) => _hand = hand;

    /// <summary>The picture it draws, to be kept painted in every scene.</summary>
    public IReadOnlyList<Sprite> Pictures => [_hand];

    public static bool IsOn(Engine engine) => ParentSettings.IsOn(engine, ParentSettings.BigPointerKey);

    /// <summary>
    /// Adds the hand at the mouse's place in a <paramref name="width"/> x <paramref name="height"/> window
    /// (<paramref name="mouse"/> in window pixels, null when the mouse is not over the window), when the
    /// switch is on. Whether it drew the hand, so the system's arrow is to be hidden.
    /// </summary>
    public bool AppendTo(RenderList list, Engine engine, Vector2? mouse, bool pressed, int width, int height)
    {
        if (mouse is not { } at || !IsOn(engine)) return false;
        var world = engine.Camera.ScreenToWorld(at, width, height);
        list.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Image,
            Sprite = _hand,
            Transform = Matrix3x2.CreateScale(pressed ? PressedScale : Scale) * Matrix3x2.CreateTranslation(world.X, world.Y),
            Size = _hand.Size,
            Pivot = DemoPlayer.FingertipPivot,
            Color = Rgba.White,
            FillAmount = 1f,
        });
        return true;
    }
}
