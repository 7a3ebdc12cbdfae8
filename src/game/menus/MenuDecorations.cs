using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A burst of golden stars drawn on the UI, for a button that pops in over a window where the world's star
/// burst would be hidden: it flashes out from the button's middle and fades, then hides again. With calm
/// motion on it stays hidden.
/// </summary>
public sealed class StarFlash : Component
{
    public float StartScale = 0.5f;
    public float EndScale = 1.3f;
    public float Seconds = 0.6f;

    public void Play()
    {
        var image = GameObject.GetComponent<Image>() ?? throw new InvalidOperationException($"'{GameObject.Path}' has no image.");
        if (CalmMotion.IsOn(Engine)) return;
        GameObject.KillTweens();
        GameObject.SetActive(true);
        image.Alpha = 1f;
        Transform.SetUniformScale(StartScale);
        Transform.ScaleTo(EndScale, Seconds);
        image.FadeTo(0f, Seconds).SetEase(Ease.Linear).OnComplete(() => GameObject.SetActive(false));
    }
}

/// <summary>Rocks its object from side to side for ever, about the object's pivot: the mascot's waddle.</summary>
public sealed class Sway : Behaviour
{
    public float Degrees = 4f;
    public float Seconds = 0.5f;

    protected override void Start()
    {
        Transform.LocalRotation = Angles.FromZ(-Degrees);
        Transform.LocalRotateZ(Degrees, Seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
