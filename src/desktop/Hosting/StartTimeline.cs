using System.Diagnostics;
using System.Globalization;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// With --report-startup: the moments of the start, each told as "start-step NAME MS" (milliseconds since
/// the process was launched), from whichever thread reaches it, so that the report shows where a start's
/// time goes. Without it nothing is told and a step costs nothing.
/// </summary>
public static class StartTimeline
{
    private static ILog? s_log;
    private static DateTime s_launched;

    /// <summary>Starts telling the steps to <paramref name="log"/>.</summary>
    public static void TellTo(ILog log)
    {
        s_launched = Process.GetCurrentProcess().StartTime;
        s_log = log;
    }

    public static bool Telling => s_log is not null;

    /// <summary>Milliseconds since the process was launched.</summary>
    public static double SinceLaunch => (DateTime.Now - s_launched).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (s_log is { } log) log.Info(string.Create(CultureInfo.InvariantCulture, $"start-step {step} {SinceLaunch:0}"));
    }
}
