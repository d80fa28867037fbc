namespace NetBench;

/// <summary>What the machine and a process are doing, read from /proc.</summary>
static class Machine
{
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

    public static double TotalCpuSeconds(int pid)
    {
        var (user, kernel) = CpuSeconds(pid);
        return user + kernel;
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
