/*
 * Scans the process's status file for its peak resident memory, stopping at the first matching
 * line.
 */
using System.Globalization;

namespace LittleBaker.Desktop;

/// <summary>The process's peak resident memory, where the system tells it (Linux's /proc).</summary>
public static class PeakMemory
{
    public static long? KilobytesOrNull()
    {
        try
        {
            // Cuts the six-character key, the padding and the unit: "VmHWM:   1234 kB" gives 1234.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        // Reached when the file is missing or unreadable, has no such line, or its number is
        // malformed.
        return null;
    }
}
