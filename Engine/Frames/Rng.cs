namespace Easel.Engine.Frames;

/// <summary>
/// The app's one random number generator. Unseeded by default; tests can seed it or script the
/// unit draws that the ranges are made from.
/// </summary>
public sealed class Rng
{
    private const int FloatSteps = 1 << 24;
    private readonly Queue<double> scripted = new();
    private Random random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>
    /// Makes the next draws use these unit values instead of random ones: for an integer range a
    /// value u in [0, 1) gives min + floor(u x (max - min)); for a float range u in [0, 1] gives
    /// min + u x (max - min).
    /// </summary>
    public void Script(params double[] unitValues)
    {
        foreach (var value in unitValues)
        {
            if (value is < 0 or > 1 || double.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(unitValues), value, "Scripted draws lie in [0, 1].");
            scripted.Enqueue(value);
        }
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to, never reaching, <paramref name="maxExclusive"/>. An empty range gives its lower bound.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        if (scripted.TryDequeue(out var unit))
        {
            var span = (long)maxExclusive - minInclusive;
            return (int)Math.Min(minInclusive + (long)Math.Floor(unit * span), maxExclusive - 1L);
        }
        return random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        var unit = scripted.TryDequeue(out var value) ? value : random.Next(FloatSteps + 1) / (double)FloatSteps;
        return (float)(min + unit * (max - min));
    }

    /// <summary>
    /// Fills <paramref name="values"/> in order with floats from <paramref name="min"/> to
    /// <paramref name="max"/>: the same numbers, from the same sequence, as that many calls of
    /// <see cref="Range(float, float)"/>.
    /// </summary>
    public void Fill(Span<float> values, float min, float max)
    {
        var i = 0;
        for (; i < values.Length && scripted.Count > 0; i++)
            values[i] = Range(min, max);
        // The span in single precision, as the single draw forms it.
        double low = min, span = max - min;
        var generator = random;
        for (; i < values.Length; i++)
            values[i] = (float)(low + generator.Next(FloatSteps + 1) / (double)FloatSteps * span);
    }
}
