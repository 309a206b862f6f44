/*
 * Runs the built desktop binary as a child process and checks its exit code and printed text. The
 * tests go through the Run overloads, which return standard output followed by standard error in
 * one DesktopRun. The option and help tests pass --help, while the display test changes the
 * child's environment so that no display can be reached, and returns early outside Linux.
 */
using System.Diagnostics;
using Blockwright.Platform;

namespace Blockwright.Tests.Desktop;

/// <summary>The scripted-mouse options, the key names --help promises, and a clean exit without a display.</summary>
public class DesktopCommandLineTests
{
    private static DesktopRun Run(IDictionary<string, string?> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopProcess.DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            // A null value removes a variable that the child would otherwise inherit from the test
            // process.
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; a child that filled an unread pipe would block
        // on writing and not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(DesktopProcess.Timeout)) p.Kill(entireProcessTree: true);
        // Kill does not wait for the process to end, and ExitCode can be read only after it has.
        p.WaitForExit();
        return new DesktopRun(p.ExitCode, stdout.Result + stderr.Result);
    }

    private static DesktopRun Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    [Theory]
    [InlineData("--look", "600:0:2:1", 0)]
    [InlineData("--look", "-300:40.5:0:0.5", 0)]
    [InlineData("--look", "600:0:2", 2)]       // a part missing
    [InlineData("--look", "600:0:-1:1", 2)]    // starts before the run
    [InlineData("--look", "600:0:2:0", 2)]     // over no time at all
    [InlineData("--look", "x:0:2:1", 2)]
    [InlineData("--mouse-sensitivity", "0.3", 0)]
    [InlineData("--mouse-sensitivity", "0", 2)]
    [InlineData("--mouse-sensitivity", "NaN", 2)]
    [InlineData("--hold", "MouseLeft:1:0.5", 0)]
    [InlineData("--hold", "MouseMiddle:0:0.1", 0)]
    public void ScriptedMouseOptionsAreCheckedBeforeAnythingRuns(string option, string value, int exit)
    {
        // With --help last, an accepted value ends in exit 0 and a rejected one in 2, with no
        // window needed.
        var run = Run(option, value, "--help");
        Assert.True(run.ExitCode == exit, run.ToString());
    }

    [Fact]
    public void HelpNamesEveryKeyThatHoldTakes()
    {
        var run = Run("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var key in Enum.GetValues<Key>())
        {
            // The ends of each run are still checked: A and Z must appear in the help, while B to
            // Y are skipped.
            if (key == Key.None || key is > Key.Alpha0 and < Key.Alpha9 || key is > Key.Keypad0 and < Key.Keypad9 || key is > Key.A and < Key.Z) continue;
            Assert.Contains(key.ToString(), run.Output);
        }
    }

    [Theory]
    [InlineData(false, "no display")]
    [InlineData(true, "cannot connect to the display :")]
    public void WithoutADisplayTheGameSaysSoAndExitsOne(bool namedDisplay, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display nobody serves: virtual displays of other runs on this machine take low numbers.
        string? display = namedDisplay ? ":" + UnservedDisplay() : null;
        var run = Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.True(run.ExitCode == 1, run.ToString());
        // The expected text already ends in a colon, so ":897" loses its own and the message must
        // contain "display :897".
        Assert.Contains(display == null ? said : said + display[1..], run.Output);
    }

    private static int UnservedDisplay()
    {
        // A number counts as free when it has neither a socket nor a lock file; if 897 has either,
        // 898 is tried next.
        for (int n = 897; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }
}
