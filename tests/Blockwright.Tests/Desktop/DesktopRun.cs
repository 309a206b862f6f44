// The result of one run of the desktop binary: its exit code and everything it printed.
namespace Blockwright.Tests.Desktop;

public sealed record DesktopRun(int ExitCode, string Output)
{
    public override string ToString() => $"exit {ExitCode}\n{Output}";
}
