using System.Globalization;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// A grown-up at the gate, as one stands in front of it: reads the sum it shows and taps the digit keys
/// of the answer, a wrong answer, or the close button.
/// </summary>
public static class GrownUp
{
    public const string Window = "ParentalGate/Window";
    private const string Panel = Window + "/Panel";

    public static bool GateShows(GamePlay play) => play.Find(Window).ActiveInHierarchy;

    /// <summary>The answer to the sum on the gate, read off its label ("38 + 45 =").</summary>
    public static int Answer(GamePlay play)
    {
        string sum = play.Game.Find<Label>(Panel + "/Sum").Text;
        var parts = sum.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4 || parts[1] != "+" || parts[3] != "=") throw new InvalidOperationException($"the gate shows \"{sum}\", not a sum");
        return int.Parse(parts[0], CultureInfo.InvariantCulture) + int.Parse(parts[2], CultureInfo.InvariantCulture);
    }

    public static void Pass(GamePlay play) => Type(play, Answer(play));

    /// <summary>Types an answer one off the right one.</summary>
    public static void Miss(GamePlay play)
    {
        int answer = Answer(play);
        Type(play, answer % 10 == 9 ? answer - 1 : answer + 1);
    }

    /// <summary>Taps the keys of a two-digit number, tens first.</summary>
    public static void Type(GamePlay play, int twoDigits)
    {
        play.Click($"{Panel}/Key{twoDigits / 10}");
        play.Click($"{Panel}/Key{twoDigits % 10}");
    }

    public static void Close(GamePlay play) => play.Click(Panel + "/BtnClose");

    /// <summary>Passes, misses or closes the gate.</summary>
    public static void Answer(GamePlay play, GateAnswer answer)
    {
        if (!GateShows(play)) throw new InvalidOperationException("no gate shows");
        switch (answer)
        {
            case GateAnswer.Right: Pass(play); break;
            case GateAnswer.Wrong: Miss(play); break;
            default: Close(play); break;
        }
    }
}

public enum GateAnswer { Right, Wrong, Closed }
