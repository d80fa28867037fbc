/*
 * Checks the command lines of the game and the room server in two ways. The README's option tables
 * are compared with help text taken from each RootCommand, while exit codes and messages come from
 * real child processes. Both regexes feed Normal, so an option is spelled alike whichever side it
 * came from and the two sets can be compared. Run starts a program's dll with dotnet and leaves
 * the waiting to DesktopProcess.Finish, which returns the exit code with stdout followed by
 * stderr.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.RegularExpressions;
using LapRacer.Desktop;
using LapRacer.Engine;
using LapRacer.Server;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The README's option tables list exactly what <c>--help</c> prints, value names included, and the game and the
/// server answer <c>--help</c>, <c>--version</c> and mistakes the same way.
/// </summary>
public sealed partial class CommandLineTests
{
    public static TheoryData<string, string> Tables => new()
    {
        { "game", "## Options of the executable" },
        { "server", "Options of the room server" },
    };

    static RootCommand CommandOf(string program) => program == "game" ? DesktopOptions.Command() : ServerCommandLine.Command();

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_readme_table_lists_what_help_prints(string program, string heading)
    {
        var help = CommandLineRun.Help(CommandOf(program));
        var fromHelp = HelpOption().Matches(help).Select(m => Normal(m.Groups[1].Value, m.Groups[2].Value)).ToHashSet();
        // HelpOption also picks up one-dash aliases, but TableOption needs two dashes and can
        // never yield them, so they would make the sets differ.
        fromHelp.ExceptWith(["-?", "-h"]);

        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        int start = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"README has no '{heading}'");
        // The first run of lines starting with '|' after the heading is the table. Its first two
        // lines are the column titles and the rule under them, so options begin at the third.
        var rows = readme[start..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2);
        // A row begins with '|', so the split puts an empty text at index 0 and the first column
        // at index 1.
        var fromReadme = rows.SelectMany(r => TableOption().Matches(r.Split('|')[1]).Select(m => Normal(m.Groups[1].Value, m.Groups[2].Value))).ToHashSet();

        Assert.Equal(fromHelp.Order(), fromReadme.Order());
    }

    /// <summary>
    /// A regex group that did not match has the value "", so a plain switch stays a bare name,
    /// while "--data-dir" with "DIR" becomes "--data-dir DIR".
    /// </summary>
    static string Normal(string name, string value) => value == "" ? name : $"{name} {value}";

    // "  --data-dir <DIR>   folder…" and "  -?, -h, --help   Show help…"
    [GeneratedRegex(@"(?m)(?:^\s+|, )(--?[a-z?][a-z-]*)(?: <([^>]+)>)?")]
    private static partial Regex HelpOption();

    // "`--data-dir DIR`" in a table's first column
    [GeneratedRegex(@"`(--[a-z-]+)(?: ([^`]+))?`")]
    private static partial Regex TableOption();

    [Theory]
    [InlineData("LapRacer.dll", "LapRacer")]
    [InlineData("LapRacer.Server.dll", "LapRacer.Server")]
    public void Help_version_and_mistakes_answer_alike(string program, string name)
    {
        var (code, output) = Run(program, "--help");
        Assert.True(code == 0, output);
        Assert.Contains("--version", output);

        (code, output) = Run(program, "--version");
        Assert.True(code == 0, output);
        Assert.Equal($"{name} {AppVersion.Text}", output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", AppVersion.Text);

        // The second mistake leaves --port without a number, because another option follows it.
        foreach (var mistake in new[] { new[] { "--no-such-option" }, ["--port", "--frames"] })
        {
            (code, output) = Run(program, mistake);
            Assert.True(code == 2, output);
            // The output holds both streams, so a stack trace or a usage text on either one would
            // break the single line.
            Assert.Single(output.Trim().Split('\n'));
            Assert.EndsWith($"({name} --help lists the options.)", output.Trim());
        }
    }

    [Theory]
    [InlineData("LapRacer.Server.dll", "UDP")]
    [InlineData("LapRacer.Server.dll", "TCP")]
    [InlineData("LapRacer.dll", "UDP")]
    public void A_server_whose_port_is_taken_says_so_in_one_line_and_fails(string program, string taken)
    {
        using var holder = taken == "UDP"
            ? new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp)
            : new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which the holder then keeps until the test
        // ends.
        holder.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        if (taken == "TCP") holder.Listen();
        var port = ((System.Net.IPEndPoint)holder.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The game needs the word "server" before the port option; the server's own dll takes the
        // option directly.
        var (code, output) = program == "LapRacer.dll" ? Run(program, "server", "--port", port) : Run(program, "--port", port);
        Assert.True(code == 1, output);
        Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith($"{taken} port {port}", output.Trim());
        Assert.Contains("already in use", output);
    }

    static (int code, string output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return DesktopProcess.Finish(p);
    }
}
