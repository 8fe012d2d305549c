namespace Lanternfall.Game.Meta;

/// <summary>Legacy levels, one per tiered unlockable in order (earlier editions' rune levels).</summary>
public sealed class TieredUnlockData
{
    public int[] unlocks = Array.Empty<int>();
}
