using System.Numerics;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// The one random source of the game. Seeded from the clock unless a seed is given (tests, replays, --seed).
/// </summary>
public static class GameRandom
{
    private static Random s_rng = new(Environment.TickCount);

    public static int Seed { get; private set; } = Environment.TickCount;

    public static void SetSeed(int seed)
    {
        Seed = seed;
        s_rng = new Random(seed);
    }

    public static void SeedFromTime() => SetSeed(unchecked((int)(DateTime.UtcNow.Ticks ^ Environment.ProcessId)));

    /// <summary>[0, 1).</summary>
    public static float Value => (float)s_rng.NextDouble();

    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_rng.NextDouble() * (max - min);

    public static double NextDouble() => s_rng.NextDouble();

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt((float)s_rng.NextDouble());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector2 OnUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = s_rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
