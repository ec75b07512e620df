using Xunit.Abstractions;

namespace Quillora.Tests.Gates;

/// <summary>
/// Seeds and sizes of the quality gates. Each comes from its environment variable when it is set (to
/// replay a failure, or to run longer than CI does), else a fresh seed or the CI size; the seed in
/// use is always written to the test's output and into every failure message.
/// </summary>
internal static class Gate
{
    /// <summary>The seed to use: the variable's value, or a fresh one. Written to the output either way.</summary>
    public static int Seed(string variable, ITestOutputHelper output)
    {
        string? set = Environment.GetEnvironmentVariable(variable);
        int seed = set != null && int.TryParse(set, out int s) ? s : Random.Shared.Next();
        output.WriteLine($"seed {seed} ({(set != null ? "from" : "replay with")} {variable}={seed})");
        return seed;
    }

    /// <summary>A count from the variable when it holds a positive number, else the CI default.</summary>
    public static int Size(string variable, int ci) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n > 0 ? n : ci;

    /// <summary>QUILLORA_FULL_SWEEP=1: the whole-game bots play every pack, not two.</summary>
    public static bool Full_Sweep => Environment.GetEnvironmentVariable("QUILLORA_FULL_SWEEP") == "1";
}
