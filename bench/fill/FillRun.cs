using System.Globalization;

namespace LittleBaker.FillBench;

/// <summary>
/// Each scene's steady frames (from its second second on, 120 of them at most) drawn by the game, in turns
/// of ten with ten of an empty window's, all timed with their present. The empty window's clear takes the
/// game's frame out of the back buffer, so the first game frame of each turn is drawn whole and not timed:
/// in play only a new scene's first frame is.
/// </summary>
internal static class FillRun
{
    public const double Goal = 3.0;

    public static int Run(int playthroughs)
    {
        Console.WriteLine($"renderer threads: LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(all)"}, window {DemoWindow.Width} x {DemoWindow.Height}");
        using var window = new FillWindow(playthroughs);
        window.Run();
        return window.Met ? 0 : 1;
    }

    private sealed class FillWindow(int playthroughs) : DemoWindow(playthroughs)
    {
        private const int Skip = 60, Measured = 120, Turn = 10;
        private readonly Dictionary<string, (List<double> Game, List<double> Empty)> _scenes = new();
        private readonly List<string> _order = new();
        private bool _timed;
        private int _lastScene = -1, _inTurn;

        public bool Met { get; private set; }

        protected override bool NextFrame()
        {
            if (SceneCount != _lastScene)
            {
                _lastScene = SceneCount;
                _inTurn = 0;
            }
            _timed = false;
            // A turn: one game frame untimed (drawn whole), ten timed, then ten of the empty window's, no game step between.
            if (SceneFrame >= Skip && _inTurn > Turn)
            {
                DrawEmpty = true;
                _timed = true;
                if (++_inTurn > 2 * Turn) _inTurn = 0;
                return true;
            }
            Advance();
            DrawEmpty = false;
            if (SceneFrame < Skip - 1 || SceneFrame >= Skip + Measured) return false;
            _timed = SceneFrame >= Skip && _inTurn > 0;
            _inTurn++;
            return true;
        }

        protected override void Timed(double milliseconds)
        {
            if (!_timed) return;
            if (!_scenes.TryGetValue(Scene, out var times))
            {
                _scenes[Scene] = times = (new List<double>(), new List<double>());
                _order.Add(Scene);
            }
            (DrawEmpty ? times.Empty : times.Game).Add(milliseconds);
            if (!DrawEmpty && Trace)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Scene} frame {SceneFrame}: {milliseconds:0.00} ms, {(Renderer!.LastDrawnInPart ? $"in part, {Renderer.LastDamageRects} rectangles, {Renderer.LastDamageArea * 100.0 / (Width * Height):0.0}% of the window:{Rects()}" : "whole")}"));
        }

        private string Rects() => string.Concat(Enumerable.Range(0, Renderer!.LastDamageRects).Select(k => Renderer.LastDamageRect(k)).Select(r => $" {r.Left},{r.Top}-{r.Right},{r.Bottom}"));

        private static readonly bool Trace = Environment.GetEnvironmentVariable("FILL_TRACE") is not null;

        protected override void Finish()
        {
            Console.WriteLine($"{"scene",-16}{"frames",8}{"game ms",10}{"spread",16}{"empty ms",10}{"spread",16}{"ratio",8}");
            (string Scene, double Ratio) busiest = ("", 0);
            Met = true;
            foreach (var scene in _order)
            {
                var (game, empty) = _scenes[scene];
                if (game.Count < 10 || empty.Count < 10) continue;
                double g = Median(game), e = Median(empty), ratio = g / e;
                if (ratio > busiest.Ratio) busiest = (scene, ratio);
                Met &= ratio <= Goal;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-16}{game.Count,8}{g,10:0.00}{Spread(game),16}{e,10:0.00}{Spread(empty),16}{ratio,7:0.00}x{(ratio <= Goal ? "" : "  OVER")}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"busiest scene: {busiest.Scene}, its frame {busiest.Ratio:0.00}x the empty window's (goal at most {Goal:0}x){(Met ? "" : "  OVER")}"));
        }

        private static double Median(List<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        /// <summary>The middle half of the values: from the first quartile to the third.</summary>
        private static string Spread(List<double> values)
        {
            var sorted = values.Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{sorted[sorted.Length / 4]:0.00}-{sorted[sorted.Length * 3 / 4]:0.00}");
        }
    }
}
