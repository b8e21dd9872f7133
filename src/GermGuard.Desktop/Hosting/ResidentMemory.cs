/*
 * Gives current and peak memory in megabytes, each looked up by label in the kernel's status text,
 * with the runtime's byte count used when that lookup yields null.
 */
using System.Globalization;

namespace GermGuard.Desktop.Hosting;

/// <summary>The process's resident memory, from /proc on Linux, else the runtime's working set.</summary>
internal static class ResidentMemory
{
    /// <summary>
    /// Division binds tighter than ??, so it scales only the fallback's bytes; Read already returns
    /// megabytes.
    /// </summary>
    public static double CurrentMb() => Read("VmRSS:") ?? Environment.WorkingSet / 1048576.0;

    public static double PeakMb() => Read("VmHWM:") ?? System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;

    private static double? Read(string field)
    {
        try
        {
            if (!File.Exists("/proc/self/status")) return null;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                // "VmRSS:  204800 kB" leaves "204800" and "kB"; 204800 / 1024 gives 200.
                var parts = line[field.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) return kb / 1024.0;
            }
        }
        catch (IOException) { }
        return null;
    }
}
