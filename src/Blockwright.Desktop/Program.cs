// Entry point: reads the options, makes the desktop host and runs it.
using Blockwright.Desktop;

NativeHeap.Keep();
var options = DesktopOptions.Read(args, out int exitCode, out var error);
if (options == null || options.HelpRequested)
{
    if (error != null) Console.Error.WriteLine($"Blockwright: {error}");
    (error != null ? Console.Error : Console.Out).WriteLine(DesktopOptions.Usage);
    return exitCode;
}
using var host = new DesktopHost(options);
return host.Run();
