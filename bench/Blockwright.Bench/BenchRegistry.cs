using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Blockwright.Bench;

/// <summary>Marks a static, parameterless method that measures one figure (or several) and prints them.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchmarkAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class BenchRegistry
{
    public static Dictionary<string, Action> Discover()
    {
        var found = new Dictionary<string, Action>(StringComparer.Ordinal);
        foreach (var type in typeof(BenchRegistry).Assembly.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var attr = m.GetCustomAttribute<BenchmarkAttribute>();
            if (attr != null) found[attr.Name] = () => m.Invoke(null, null);
        }
        return found;
    }
}

/// <summary>Times an operation with warm-up runs and prints the median, min and max as one JSON line.</summary>
public static class Measure
{
    /// <param name="setup">Runs before each timed run, untimed (fresh state for operations that change it).</param>
    public static void Run(string name, Action run, int runs = 50, int warmup = 5, Action? setup = null)
    {
        // Warm up by count and by time: the runtime recompiles hot code with full optimisation only
        // after it has run for a while, and a figure taken before that measures the first compile.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || (warm.ElapsedMilliseconds < 500 && i < 100_000); i++)
        {
            setup?.Invoke();
            run();
        }
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            setup?.Invoke();
            sw.Restart();
            run();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Print(name, times);
    }

    public static void Print(string name, double[] times)
    {
        Array.Sort(times);
        double median = times.Length % 2 == 1 ? times[times.Length / 2] : (times[times.Length / 2 - 1] + times[times.Length / 2]) / 2;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{{\"name\":\"{name}\",\"median_ms\":{median.ToString("0.0000", inv)},\"min_ms\":{times[0].ToString("0.0000", inv)},\"max_ms\":{times[^1].ToString("0.0000", inv)},\"runs\":{times.Length}}}");
    }
}
