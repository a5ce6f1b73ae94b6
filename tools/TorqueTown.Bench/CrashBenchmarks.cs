using TorqueTown.Crash;
using TorqueTown.Engine;

namespace TorqueTown.Bench;

/// <summary>Writing and reading back an array of 10,000 ints through the typed-array encoding.</summary>
public sealed class PrefsXBenchmark : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using var host = new EngineHost();
        var ints = new int[10_000];
        for (int i = 0; i < ints.Length; i++) ints[i] = i * 7919 - 40_000_000;
        int check = 0;
        double us = Program.MeanMicroseconds(50, 1_000, () =>
        {
            C_PrefsX.SetIntArray("Bench Ints", ints);
            check += C_PrefsX.GetIntArray("Bench Ints").Length;
        });
        if (check != 1_050 * ints.Length) throw new InvalidOperationException("the ints did not come back");
        report("prefsx_int_array_10k_us", us, "us");
    }
}
