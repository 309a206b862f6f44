using Blockwright.Bench;

// Usage: dotnet run -c Release --project bench/Blockwright.Bench -- NAME [NAME...]
// Each figure prints one JSON line; with no name, the list of figures.
var all = BenchRegistry.Discover();
if (args.Length == 0)
{
    Console.WriteLine("figures: " + string.Join(", ", all.Keys.Order()));
    return 0;
}
foreach (var name in args)
{
    if (!all.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown figure '{name}'; known: {string.Join(", ", all.Keys.Order())}");
        return 2;
    }
    run();
}
return 0;
