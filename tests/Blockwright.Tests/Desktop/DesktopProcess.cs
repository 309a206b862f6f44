// Starts the built desktop binary for tests: finds it, wraps it in a virtual display when needed, waits.
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Blockwright.Tests.Desktop;

public static class DesktopProcess
{
    /// <summary>A window run stays well below this even on a software renderer; beyond it the process is killed.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    /// <summary>The desktop assembly built beside this test assembly, in the same configuration.</summary>
    public static string DllPath()
    {
        var config = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Blockwright.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Blockwright.Desktop", "bin", config, "net10.0", "Blockwright.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the desktop binary was not built", dll);
            return dll;
        }
        throw new DirectoryNotFoundException("no repository root (Blockwright.slnx) above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// How a window can be opened here: directly under the display there is, through xvfb-run when
    /// there is none, or not at all (null, with the reason).
    /// </summary>
    public static (string? wrapper, string? reason) WindowLauncher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("", null);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return ("", null);
        var xvfb = FindOnPath("xvfb-run");
        return xvfb != null ? (xvfb, null) : (null, "no DISPLAY and no xvfb-run: the window cannot be opened here");
    }

    /// <summary>Runs the binary with the arguments; wrapper "" runs it directly, a path runs it under xvfb-run.</summary>
    public static DesktopRun Run(string wrapper, params string[] args) => Run(wrapper, new Dictionary<string, string>(), args);

    /// <summary>The same with environment variables set for the run.</summary>
    public static DesktopRun Run(string wrapper, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (wrapper.Length > 0)
        {
            psi.FileName = wrapper;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24 -noreset");
            psi.ArgumentList.Add(dotnet);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(DllPath());
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return new DesktopRun(-1, $"killed after {Timeout.TotalSeconds:0} s\n{output}");
        }
        p.WaitForExit(); // drains the redirected streams
        lock (output) return new DesktopRun(p.ExitCode, output.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
