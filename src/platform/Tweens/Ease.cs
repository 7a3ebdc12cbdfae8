namespace LittleBaker.Platform;

/// <summary>How a tween's progress through one run is shaped. The zero value is OutQuad, the default of every tween.</summary>
public enum Ease
{
    OutQuad,
    Linear,
    OutBack,
    InBack,
}

/// <summary>The ease curves as pure functions of a run's fraction t in [0, 1].</summary>
public static class Eases
{
    /// <summary>How far the back eases swing past their ends (about 10 %).</summary>
    public const float Overshoot = 1.70158f;

    /// <summary>The eased progress at <paramref name="t"/>, taken as 0 below 0 and 1 above 1. Every curve gives exactly 0 and 1 at its ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutBack:
                float p = t - 1f;
                return 1f + (Overshoot + 1f) * p * p * p + Overshoot * p * p;
            case Ease.InBack:
                return (Overshoot + 1f) * t * t * t - Overshoot * t * t;
            default:
                return t * (2f - t);
        }
    }
}
