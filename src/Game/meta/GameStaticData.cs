using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>The process-wide static data indexes from the authored content: the guns and the characters (runes and
/// skins join when their content exists). Made once by the first scene; later calls return the live manager.</summary>
public static class GameStaticData
{
    public static StaticDataManager Create() => StaticDataManager.Create(d =>
    {
        d.GunStaticDatas = GunData.LoadAll().ToArray<BaseStaticData>();
        d.HeroStaticDatas = CharacterPoolProfile.Default.characterPool.ToArray<BaseStaticData>();
    });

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
