using Blockwright.Bench;

// Usage: dotnet run -c Release --project bench/Blockwright.Bench -- NAME [NAME...] (soak:SECONDS for a soak of that length)
// Each figure prints one JSON line; with no name, the list of figures.
var all = BenchRegistry.Discover();
if (args.Length == 0)
{
    Console.WriteLine("figures: " + string.Join(", ", all.Keys.Order()));
    return 0;
}
foreach (var arg in args)
{
    // "soak:600" runs the soak for 600 seconds.
    string name = arg;
    if (arg.StartsWith("soak:", StringComparison.Ordinal) && double.TryParse(arg[5..], System.Globalization.CultureInfo.InvariantCulture, out double seconds))
    {
        name = "soak";
        NetBench.SoakSeconds = seconds;
    }
    if (!all.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown figure '{name}'; known: {string.Join(", ", all.Keys.Order())}");
        return 2;
    }
    run();
}
return 0;
