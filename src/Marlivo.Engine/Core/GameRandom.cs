namespace Marlivo.Engine;

/// <summary>A uniform generator; each runtime has one (<see cref="Runtime.Random"/>), seeded to replay a run.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        Seed = seed;
        _random = seed is { } s ? new Random(s) : new Random();
    }

    public int? Seed { get; private set; }

    public void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}

/// <summary>
/// The generator of the runtime running on this flow (<see cref="Runtime.Current"/>), for game code that draws without
/// a runtime at hand; outside any runtime, one shared generator.
/// </summary>
public static class GameRandom
{
    private static readonly RandomSource Outside = new();

    private static RandomSource Source => Runtime.Current?.Random ?? Outside;

    public static int? Seed => Source.Seed;

    public static void SetSeed(int seed) => Source.SetSeed(seed);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    public static float Value => Source.Value;
}
