using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The scene's pointing hand as the demo watches it frame by frame: whether it shows, where its fingertip
/// is, and whether it has come to rest (it pulses in size, but a resting fingertip stays put).
/// </summary>
internal sealed class HandWatch
{
    /// <summary>Frames the fingertip must stand still to count as resting.</summary>
    private const int StillFrames = 4;

    private GameObject? _hand;
    private Vector2 _lastTip;
    private int _stillFrames;

    /// <summary>Watches the hand of a scene that has just opened (none if it has none).</summary>
    public void Follow(GameObject? hand)
    {
        _hand = hand;
        _stillFrames = 0;
    }

    /// <summary>Once a frame, before anything asks whether the hand rests.</summary>
    public void Watch()
    {
        if (!Shows)
        {
            _stillFrames = 0;
            return;
        }
        var tip = SceneReading.Tip(_hand!);
        _stillFrames = Vector2.DistanceSquared(tip, _lastTip) < 1e-8f ? _stillFrames + 1 : 0;
        _lastTip = tip;
    }

    public bool Shows => SceneReading.Shows(_hand);

    /// <summary>Where the fingertip is now; only while the hand shows.</summary>
    public Vector2 Tip => SceneReading.Tip(_hand!);

    public bool Rests => _stillFrames >= StillFrames;
}
