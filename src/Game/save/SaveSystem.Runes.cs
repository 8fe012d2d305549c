namespace Lanternfall.Game.Save;

// Buying rune levels: the balance, the level and the selection change together and are written by one save, so a
// purchase is never half stored.
public static partial class SaveSystem
{
    /// <summary>
    /// Buys the next level of a rune for <paramref name="price"/> points: nothing changes (false) when the rune is at
    /// <paramref name="maxLevel"/>, the price is negative or the balance is short. Otherwise the points go, the level
    /// rises by one (reported like <see cref="SetRuneLv"/>), the rune is equipped when <paramref name="equip"/> is
    /// set, and the profile is saved once.
    /// </summary>
    public static bool BuyRuneLevel(int assetsId, int price, int maxLevel, bool equip)
    {
        var d = data;
        if (price < 0 || d.points < price) return false;
        int lv = GetRuneLv(assetsId);
        if (lv >= maxLevel) return false;
        SaveRuneData? entry = null;
        foreach (var r in d.SaveRuneDatas)
            if (r.AssetsId == assetsId) entry = r;
        if (entry is null) d.SaveRuneDatas.Add(entry = new SaveRuneData(assetsId, 0));
        d.points -= price;
        entry.Lv = lv + 1;
        s_runeLevelReported.Value?.Invoke(assetsId, entry.Lv);
        if (equip && !d.RuneOnSelect.Contains(assetsId)) d.RuneOnSelect.Add(assetsId);
        Save();
        return true;
    }
}
