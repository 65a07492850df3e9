namespace Morvane.Engine;

/// <summary>
/// The one source of randomness for shakes, particles and anything cosmetic. Seeded, so a test that resets it
/// sees the same offsets every run.
/// </summary>
public static class Rng
{
    private static Random random = new(12345);

    public static void Seed(int _seed) => random = new Random(_seed);

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value() => (float)random.NextDouble();

    /// <summary>Uniform in [_min, _max).</summary>
    public static float Range(float _min, float _max) => _min + (float)random.NextDouble() * (_max - _min);

    /// <summary>Integer in [_min, _max).</summary>
    public static int Range(int _min, int _max) => random.Next(_min, _max);
}
