using CsCheck;

namespace Polyfit.Testing;

/// <summary>Fuzzing with a fixed seed: the same inputs on every run and every machine, so a failure repeats.</summary>
public static class Fuzz
{
    /// <summary>Calls <paramref name="action"/> on <paramref name="count"/> inputs drawn from <paramref name="gen"/>; a failure names its input.</summary>
    public static void ForEach<T>(Gen<T> gen, int count, ulong seed, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(gen);
        ArgumentNullException.ThrowIfNull(action);
        var random = new PCG(1, seed);
        for (var i = 0; i < count; i++)
        {
            var input = gen.Generate(random, null, out _);
            try
            {
                action(input);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Input {i} of {count} (seed {seed}) failed: {Check.Print(input)}", e);
            }
        }
    }
}
