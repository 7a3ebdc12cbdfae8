using System.Globalization;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Fingers for the window tests (--test-fingers): a small script of finger events that the game pushes into
/// SDL's own queue, so they come the way a touch screen's do and take the whole road of a touch. One line
/// each, "#" starting a comment:
/// <code>
/// down 1 0.77 0.448    finger 1 goes down at (0.77, 0.448), normalized to the window
/// move 1 0.75 0.47
/// up 1 0.5 0.74
/// wait 3               the next lines 3 game frames later; the lines before a wait come together
/// focus-lost           the window loses the focus (and focus-gained gets it back)
/// </code>
/// The script starts with the first game frame in which the window has the focus. Each finger event comes
/// with the mouse event that SDL makes of a finger, marked as made from touch, which the game must not
/// take for the mouse. Once the last line is pushed the game prints "test-fingers done".
/// </summary>
public sealed class FingerScript
{
    public enum Kind { Finger, Wait, FocusLost, FocusGained }

    public readonly record struct Line(Kind Kind, FingerAction Action = default, long Finger = 0, float X = 0f, float Y = 0f, int Frames = 0);

    public const string DoneLine = "test-fingers done";

    private readonly Line[] _lines;
    private int _next;
    private long _frame, _due;
    private bool _started, _told;

    private FingerScript(Line[] lines) => _lines = lines;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>The script in <paramref name="text"/>, or null and what is wrong with it, by line.</summary>
    public static FingerScript? Parse(IEnumerable<string> text, out string? problem)
    {
        var lines = new List<Line>();
        int number = 0;
        foreach (var raw in text)
        {
            number++;
            int comment = raw.IndexOf('#');
            var words = (comment >= 0 ? raw[..comment] : raw).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (Read(words) is not { } line)
            {
                problem = $"line {number}: \"{raw.Trim()}\" is not a finger (down|move|up FINGER X Y), a wait (wait FRAMES), focus-lost or focus-gained";
                return null;
            }
            lines.Add(line);
        }
        problem = null;
        return new FingerScript([.. lines]);
    }

    /// <summary>The script in the file at <paramref name="path"/>, or null and why it cannot be read.</summary>
    public static FingerScript? Load(string path, out string? problem)
    {
        string[] text;
        try
        {
            text = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        return Parse(text, out problem);
    }

    private static Line? Read(string[] w)
    {
        switch (w[0])
        {
            case "down" or "move" or "up" when w.Length == 4:
                if (!long.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long finger)
                    || Number(w[2]) is not float x || Number(w[3]) is not float y) return null;
                var action = w[0] switch { "down" => FingerAction.Down, "up" => FingerAction.Up, _ => FingerAction.Move };
                return new Line(Kind.Finger, action, finger, x, y);
            case "wait" when w.Length == 2:
                return int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0
                    ? new Line(Kind.Wait, Frames: frames) : null;
            case "focus-lost" when w.Length == 1:
                return new Line(Kind.FocusLost);
            case "focus-gained" when w.Length == 1:
                return new Line(Kind.FocusGained);
            default:
                return null;
        }
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n) ? n : null;

    /// <summary>Whether every line has been pushed.</summary>
    public bool Done => _next >= _lines.Length;

    /// <summary>
    /// Once a game frame, before its input is sampled: the lines due now, up to the next wait. Nothing until
    /// the window first has the focus.
    /// </summary>
    public ReadOnlySpan<Line> Due(bool focused)
    {
        _started |= focused;
        if (!_started || Done) return default;
        if (_frame++ < _due) return default;
        int first = _next;
        while (_next < _lines.Length && _lines[_next].Kind != Kind.Wait) _next++;
        int end = _next;
        if (_next < _lines.Length)
        {
            _due = _frame + _lines[_next].Frames - 1;
            _next++;
        }
        return _lines.AsSpan(first, end - first);
    }

    /// <summary>Pushes the lines due this frame into SDL's queue, for the game's window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void PushDue(bool focused, IntPtr window, int width, int height, ILog log)
    {
        var due = Due(focused);
        if (due.Length > 0)
        {
            uint id = Sdl.WindowId(window);
            foreach (var line in due)
            {
                switch (line.Kind)
                {
                    case Kind.Finger:
                        Sdl.PushFinger(line.Action, line.Finger, line.X, line.Y, id);
                        Sdl.PushMouseOfFinger(line.Action, (int)MathF.Round(line.X * width), (int)MathF.Round(line.Y * height), id);
                        break;
                    case Kind.FocusLost or Kind.FocusGained:
                        Sdl.PushFocus(line.Kind == Kind.FocusGained, id);
                        break;
                }
            }
        }
        if (Done && _started && !_told)
        {
            _told = true;
            log.Info(DoneLine);
        }
    }
}
