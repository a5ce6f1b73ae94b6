using System.Diagnostics;
using System.Reflection;

namespace TorqueTown.Bench;

/// <summary>A measurement; each figure it takes is printed as one BENCH line.</summary>
public interface IBenchmark
{
    /// <summary>Runs the measurement and reports each figure through the callback (name, value, unit).</summary>
    void Run(Action<string, double, string> report);
}

public static class Program
{
    /// <summary>Runs every benchmark, or those whose class name contains one of the arguments.</summary>
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract)
            .Where(t => args.Length == 0 || args.Any(a => t.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(t => t.Name)
            .ToList();
        int failures = 0;
        foreach (var type in benches)
        {
            var bench = (IBenchmark)Activator.CreateInstance(type)!;
            try
            {
                bench.Run((name, value, unit) =>
                    Console.WriteLine(FormattableString.Invariant($"BENCH {name} {value:0.###} {unit}")));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures++;
                Console.Error.WriteLine($"{type.Name} failed: {e.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Mean microseconds per call of an action, after a warm-up.</summary>
    public static double MeanMicroseconds(int warmup, int count, Action action)
    {
        for (int i = 0; i < warmup; i++) action();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) action();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
    }
}
