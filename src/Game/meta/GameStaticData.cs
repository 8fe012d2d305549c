using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>The host's static data indexes from the authored content: the guns, the characters, the runes and the
/// skins. Made once by the first scene; later calls return the live manager.</summary>
public static class GameStaticData
{
    public static StaticDataManager Create()
    {
        var manager = StaticDataManager.Create(d =>
        {
            d.GunStaticDatas = GunData.LoadAll().ToArray<BaseStaticData>();
            d.HeroStaticDatas = CharacterPoolProfile.Default.characterPool.ToArray<BaseStaticData>();
            d.RuneStaticDatas = RuneBook.All.ToArray<BaseStaticData>();
            SkinCatalog.Author(d);
        });
        // A profile read before the indexes existed got no gifts or clear entries: complete it now (it only fills
        // what is empty).
        if (SaveSystem.IsLoaded && SaveSystem.data.AssetsUnlocks.Count == 0) SaveSystem.Init();
        return manager;
    }

    public static IReadOnlyList<GunData> Guns
    {
        get
        {
            var list = new List<GunData>();
            foreach (var name in GunData.AssetNames)
                if (GunData.Load(name) is { } g) list.Add(g);
            return list;
        }
    }
}
