using Lanternfall.Game.Meta;

namespace Lanternfall.Game.Save;

/// <summary>
/// The profile of earlier editions, read once for migration (its JSON form). Unlock arrays are indexed by the
/// position of the character or gun in the static data; the clear arrays by the legacy seven-entry order that
/// <see cref="SaveSystem"/> maps to asset ids. Rune unlocks and selections are not carried over.
/// </summary>
public sealed class SaveData
{
    public int points;
    public UnlockData characterUnlocks = new();
    public UnlockData gunUnlocks = new();
    public TieredUnlockData runeUnlocks = new();
    public int[] swordRuneSelections = Array.Empty<int>();
    public int[] shieldRuneSelections = Array.Empty<int>();
    public int difficultyUnlocked;
    public int[] characterHighestClear = Array.Empty<int>();
    public int[] gunHighestClear = Array.Empty<int>();
    public int[] achieveFinish = Array.Empty<int>();
}
