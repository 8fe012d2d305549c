namespace Lanternfall.Game.Meta;

/// <summary>Legacy ownership flags, one per item in static data order (earlier editions' profile).</summary>
public sealed class UnlockData
{
    public bool[] unlocks = Array.Empty<bool>();
}
