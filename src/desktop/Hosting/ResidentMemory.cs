using System.Globalization;

namespace LittleBaker.Desktop;

/// <summary>The process's resident memory, now and at its peak, where the system tells it (Linux's /proc).</summary>
public static class ResidentMemory
{
    public static long? KilobytesOrNull() => Read("VmRSS:");

    public static long? PeakKilobytesOrNull() => Read("VmHWM:");

    private static long? Read(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}
