using System.Numerics;
using System.Text;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// A tween as a behaviour describes it: what changes, to what, in how long, with which ease and loops, and
/// when it starts (seconds after a moment the test chooses). Written with literals in the tests.
/// </summary>
public readonly record struct ExpectedTween(
    TweenKind Kind, Vector3 To, float Duration, Ease Ease, double At, int Loops = 1, LoopType LoopType = LoopType.Yoyo, float Delay = 0f,
    float JumpPower = 0f, int JumpCount = 0)
{
    public static ExpectedTween LocalMove(float x, float y, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.LocalMove, new Vector3(x, y, 0f), duration, ease, at);
    public static ExpectedTween LocalMoveX(float x, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.LocalMoveX, new Vector3(x, 0f, 0f), duration, ease, at);
    public static ExpectedTween LocalMoveY(float y, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.LocalMoveY, new Vector3(y, 0f, 0f), duration, ease, at);
    public static ExpectedTween RotateZ(float degrees, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.LocalRotateZ, new Vector3(degrees, 0f, 0f), duration, ease, at);
    public static ExpectedTween Scale(float scale, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.Scale, new Vector3(scale, 0f, 0f), duration, ease, at);
    public static ExpectedTween Fade(float alpha, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.Fade, new Vector3(alpha, 0f, 0f), duration, ease, at);
    public static ExpectedTween Jump(float x, float y, float power, int jumps, float duration, double at, Ease ease = Ease.OutQuad) =>
        new(TweenKind.LocalJump, new Vector3(x, y, 0f), duration, ease, at, JumpPower: power, JumpCount: jumps);

    /// <summary>The same tween looping for ever, joined as <paramref name="type"/> says.</summary>
    public ExpectedTween Forever(LoopType type = LoopType.Yoyo) => this with { Loops = -1, LoopType = type };

    public ExpectedTween After(float delay) => this with { Delay = delay };

    public override string ToString() =>
        $"{Kind} to {Show(To)}{(Kind == TweenKind.LocalJump ? $" ({JumpCount} x {JumpPower})" : "")} over {Duration} s, {Ease}{(Loops == -1 ? $", for ever ({LoopType})" : "")}{(Delay > 0 ? $", after {Delay} s" : "")}, at +{At:0.###} s";

    internal static string Show(Vector3 v) => $"({v.X:0.####}, {v.Y:0.####}, {v.Z:0.####})";
}

public static class TweenExpectations
{
    /// <summary>Time allowed between the frame a tween is expected in and the frame it starts in: summed 1/60 s frames drift.</summary>
    public const double TimeSlack = 1.5 / 60.0;

    /// <summary>
    /// Checks that <paramref name="target"/>'s tweens started since <paramref name="since"/> are exactly
    /// <paramref name="expected"/>, in order; the times are relative to <paramref name="since"/>.
    /// </summary>
    public static void Expect(this TweenLog log, GameObject target, double since, params ExpectedTween[] expected)
    {
        var actual = log.Of(target, since);
        var problems = new StringBuilder();
        for (int i = 0; i < Math.Max(actual.Count, expected.Length); i++)
        {
            if (i >= actual.Count) { problems.AppendLine($"  #{i}: missing {expected[i]}"); continue; }
            var a = actual[i];
            string shown = $"{a.Kind} to {ExpectedTween.Show(a.To)}{(a.Kind == TweenKind.LocalJump ? $" ({a.JumpCount} x {a.JumpPower})" : "")} over {a.Duration} s, {a.Ease}{(a.Loops == -1 ? $", for ever ({a.LoopType})" : "")}{(a.Delay > 0 ? $", after {a.Delay} s" : "")}, at +{a.StartedAt - since:0.###} s";
            if (i >= expected.Length) { problems.AppendLine($"  #{i}: unexpected {shown}"); continue; }
            var e = expected[i];
            bool same = a.Kind == e.Kind && Vector3.Distance(a.To, e.To) < 1e-4f && MathF.Abs(a.Duration - e.Duration) < 1e-5f
                && a.Ease == e.Ease && a.Loops == e.Loops && (a.Loops == 1 || a.LoopType == e.LoopType) && MathF.Abs(a.Delay - e.Delay) < 1e-5f
                && Math.Abs(a.StartedAt - since - e.At) <= TimeSlack
                && (a.Kind != TweenKind.LocalJump || (MathF.Abs(a.JumpPower - e.JumpPower) < 1e-5f && a.JumpCount == e.JumpCount));
            if (!same) problems.AppendLine($"  #{i}: expected {e}\n       got      {shown}");
        }
        if (problems.Length > 0)
            throw new TweenMismatchException($"The tweens of \"{target.Path}\" since {since:0.###} s differ:\n{problems}");
    }
}

public sealed class TweenMismatchException(string message) : Exception(message);
