namespace NetBench;

/// <summary>What the machine and a process are doing, read from /proc.</summary>
static partial class Machine
{
    /// <summary>
    /// Puts this process, and the children it starts from now on, in a session of its own and gives that session's
    /// scheduling group the nice value. Linux groups processes by session ("autogroup") and shares the CPU fairly
    /// between the groups, so a nice value alone only ranks a process within its own session: other sessions on a
    /// busy machine would still take their equal share of the server's cores. False when that cannot be done (not
    /// root, no autogroups, or this process leads its process group, which may not start a session).
    /// </summary>
    public static bool TryOwnSchedulingGroup(int nice)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/autogroup")) return false;
        if (SetSid() < 0) return false;
        try
        {
            File.WriteAllText("/proc/self/autogroup", nice.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setsid", SetLastError = true)]
    private static partial int SetSid();

    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>CPU time of a process in seconds: in its own code and in the kernel on its behalf.</summary>
    public static (double user, double kernel) CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the command name; in clock ticks.
        return (long.Parse(fields[11]) / 100.0, long.Parse(fields[12]) / 100.0);
    }

    /// <summary>Resident memory of a process in MB.</summary>
    public static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }
}
