namespace LittleBaker.Desktop;

/// <summary>
/// The frames of a scene change: from the frame a scene opens in until its pictures all show, and at least
/// that frame and the two after it. Work that can wait (painting the scene after this one ahead) waits for
/// the change to be over, so that its allocations, and the full collections they bring about (a pause of ten
/// to thirty milliseconds on a loaded machine), fall in the scene's steady frames instead.
/// </summary>
public sealed class SceneChangeWindow
{
    /// <summary>A change is at least the frame it opened in and the two after it.</summary>
    public const int LeastFrames = 3;
    /// <summary>Two seconds at most: a change whose pictures never all show still lets the waiting work go.</summary>
    public const int MostFrames = 120;

    private int _frames = -1;

    /// <summary>True from the frame a scene opens in until its change is over.</summary>
    public bool Changing => _frames >= 0;

    /// <summary>A scene opens in the frame under way (within another change too: the change starts again).</summary>
    public void SceneOpened() => _frames = 0;

    /// <summary>
    /// A frame was drawn; <paramref name="picturesShown"/>: none of the scene's pictures waits to be uploaded.
    /// True for the frame that ends the change.
    /// </summary>
    public bool FrameDrawn(bool picturesShown)
    {
        if (!Changing) return false;
        _frames++;
        if ((!picturesShown || _frames < LeastFrames) && _frames < MostFrames) return false;
        _frames = -1;
        return true;
    }
}
