// Entry point of the dedicated server: reads the options and runs a shared world until stopped.
using System.Runtime.InteropServices;
using Blockwright.Server;

var options = ServerOptions.Read(args, out var error);
if (options == null || options.HelpRequested)
{
    if (error != null) Console.Error.WriteLine($"Blockwright.Server: {error}");
    (error != null ? Console.Error : Console.Out).WriteLine(ServerOptions.Usage);
    return error != null ? 2 : 0;
}
// Ctrl+C and a polite kill stop the loop, so the world is saved before the process ends.
var stop = new CancellationTokenSource();
void Stop(PosixSignalContext c)
{
    c.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
return new ServerHost(options, Console.Out).Run(stop.Token);
