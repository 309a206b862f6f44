// Entry point: reads the options, makes the desktop host and runs it.
using Blockwright.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options == null || options.HelpRequested)
{
    if (error != null) Console.Error.WriteLine($"Blockwright: {error}");
    (error != null ? Console.Error : Console.Out).WriteLine(DesktopOptions.Usage);
    return error != null ? 2 : 0;
}
using var host = new DesktopHost(options);
return host.Run();
