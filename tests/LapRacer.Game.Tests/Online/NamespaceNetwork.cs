using System.Diagnostics;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// A network of the test's own: one namespace per host on a bridge in a namespace of its own, with addresses
/// 10.231.0.x and no route anywhere else. A delayed host's link runs through a VDE hub and wirefilter (this kernel
/// has no netem), loss and partitions are nftables rules inside the host. Disposing kills every process in the
/// namespaces and removes them, also after a failure.
/// </summary>
public sealed class NamespaceNetwork : IDisposable
{
    public const string Subnet = "10.231.0.";
    static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);

    readonly string id = Guid.NewGuid().ToString("N")[..6];
    readonly List<string> namespaces = new();
    readonly string vdeDir;
    int hosts;

    public NamespaceNetwork()
    {
        vdeDir = Path.Combine(Path.GetTempPath(), "lapracer-vde-" + id);
        Directory.CreateDirectory(vdeDir);
        try
        {
            Switch = Namespace("n");
            Ip($"-n {Switch} link add br0 type bridge");
            Ip($"-n {Switch} link set br0 up");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The namespace that holds the bridges and the delay processes.</summary>
    public string Switch { get; }

    /// <summary>Why namespaces cannot be made here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces are Linux only";
        if (Environment.UserName != "root") return "making network namespaces needs root (CI runs the suite as root)";
        foreach (var tool in new[] { "ip", "nft", "vde_switch", "wirefilter" })
            if (!new[] { "/usr/sbin", "/usr/bin", "/sbin", "/bin" }.Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed (apt-get install iproute2 nftables vde2)";
        var probe = "lrprobe" + Guid.NewGuid().ToString("N")[..6];
        var (code, output) = Run("ip", $"netns add {probe}");
        if (code != 0) return $"ip netns add failed: {output.Trim()}";
        Run("ip", $"netns del {probe}");
        return null;
    }

    /// <summary>
    /// A host on the bridge; with a delay, its link passes a hub and wirefilter, which delays both directions by
    /// <paramref name="delayMs"/> ± <paramref name="jitterMs"/>. Returns the namespace and the host's address.
    /// </summary>
    public (string ns, string address) AddHost(int delayMs = 0, int jitterMs = 0)
    {
        int n = ++hosts;
        var ns = Namespace("h" + n);
        var address = Subnet + n;
        var veth = $"v{id}{n}";
        Ip($"-n {Switch} link add {veth} type veth peer name eth0 netns {ns}");
        Ip($"-n {ns} addr add {address}/24 dev eth0");
        Ip($"-n {ns} link set eth0 up");
        Ip($"-n {ns} link set lo up");
        if (delayMs <= 0)
        {
            Ip($"-n {Switch} link set {veth} master br0 up");
            return (ns, address);
        }
        string bridge = $"b{id}{n}", tapA = $"ta{id}{n}", tapB = $"tb{id}{n}", sock = Path.Combine(vdeDir, "s" + n);
        Ip($"-n {Switch} link add {bridge} type bridge");
        Ip($"-n {Switch} tuntap add {tapA} mode tap");
        Ip($"-n {Switch} tuntap add {tapB} mode tap");
        Ip($"-n {Switch} link set {veth} master {bridge} up");
        Ip($"-n {Switch} link set {tapA} master {bridge} up");
        Ip($"-n {Switch} link set {tapB} master br0 up");
        Ip($"-n {Switch} link set {bridge} up");
        // Both leave no handle of the test's pipes behind, or reading this command's output would never end.
        Must("ip", $"netns exec {Switch} sh -c \"vde_switch --daemon --hub --tap {tapA} --sock {sock} </dev/null >{sock}.switch.log 2>&1\"");
        Must("ip", $"netns exec {Switch} sh -c \"setsid -f sh -c 'sleep infinity | wirefilter -v {sock}:tap://{tapB} -d {delayMs}+{jitterMs}' </dev/null >{sock}.filter.log 2>&1\"");
        return (ns, address);
    }

    /// <summary>Drops this share of the UDP datagrams a host sends and receives, each way on its own.</summary>
    public void Loss(string ns, int percent) => Nft(ns, $$"""
        table inet lrloss {
          chain in { type filter hook input priority 0; policy accept; meta l4proto udp numgen random mod 100 < {{percent}} drop; }
          chain out { type filter hook output priority 0; policy accept; meta l4proto udp numgen random mod 100 < {{percent}} drop; }
        }
        """);

    /// <summary>Cuts a host off: every datagram in or out is dropped until <see cref="Heal"/>.</summary>
    public void Cut(string ns) => Nft(ns, """
        table inet lrcut {
          chain in { type filter hook input priority -10; policy accept; meta l4proto udp drop; }
          chain out { type filter hook output priority -10; policy accept; meta l4proto udp drop; }
        }
        """);

    public void Heal(string ns) => Must("ip", $"netns exec {ns} nft delete table inet lrcut");

    /// <summary>A command run inside a host's namespace, as a child process of the test.</summary>
    public ProcessStartInfo Exec(string ns, string program, params string[] args)
    {
        var info = new ProcessStartInfo("ip") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "netns", "exec", ns, program }.Concat(args)) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The bytes the host's link has sent and received so far.</summary>
    public (long sent, long received) Bytes(string ns)
    {
        long Read(string what) => long.Parse(Must("ip", $"netns exec {ns} cat /sys/class/net/eth0/statistics/{what}").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return (Read("tx_bytes"), Read("rx_bytes"));
    }

    string Namespace(string suffix)
    {
        var ns = $"lr{id}{suffix}";
        Must("ip", $"netns add {ns}");
        namespaces.Add(ns);
        return ns;
    }

    void Ip(string args) => Must("ip", args);

    void Nft(string ns, string rules)
    {
        var file = Path.Combine(vdeDir, Guid.NewGuid().ToString("N") + ".nft");
        File.WriteAllText(file, rules);
        Must("ip", $"netns exec {ns} nft -f {file}");
    }

    static string Must(string program, string args)
    {
        var (code, output) = Run(program, args);
        if (code != 0) throw new InvalidOperationException($"{program} {args} failed ({code}): {output}");
        return output;
    }

    static (int code, string output) Run(string program, string args)
    {
        var info = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(CommandTimeout))
        {
            p.Kill(true);
            return (-1, $"timed out after {CommandTimeout.TotalSeconds} s");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    public void Dispose()
    {
        // Every process that lives in one of the namespaces, the delay chain included, then the namespaces.
        foreach (var ns in namespaces)
            foreach (var line in Run("ip", $"netns pids {ns}").output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (int.TryParse(line, out var pid))
                    try
                    {
                        using var p = Process.GetProcessById(pid);
                        p.Kill();
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        foreach (var ns in namespaces) Run("ip", $"netns del {ns}");
        namespaces.Clear();
        try { Directory.Delete(vdeDir, true); } catch (IOException) { }
    }
}
