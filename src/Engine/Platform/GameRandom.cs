using Lanternfall.Engine.Core;
using System.Numerics;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// The one random source of the game. Seeded from the clock unless a seed is given (tests, replays, --seed).
/// </summary>
public static class GameRandom
{
    private sealed class State(int seed)
    {
        public int Seed = seed;
        public Random Rng = new(seed);
    }

    // Each host seeds its own at start; code that runs before any host draws from a clock-seeded one.
    private static readonly HostLocal<State> s_state = new(static () => new State(Environment.TickCount));

    private static Random Rng => s_state.Value.Rng;

    public static int Seed => s_state.Value.Seed;

    public static void SetSeed(int seed)
    {
        var s = s_state.Value;
        s.Seed = seed;
        s.Rng = new Random(seed);
    }

    public static void SeedFromTime() => SetSeed(unchecked((int)(DateTime.UtcNow.Ticks ^ Environment.ProcessId)));

    /// <summary>[0, 1).</summary>
    public static float Value => (float)Rng.NextDouble();

    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public static double NextDouble() => Rng.NextDouble();

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt((float)Rng.NextDouble());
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
            int j = Rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
