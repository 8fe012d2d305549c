/*
 * Checks the indexes that StaticDataManager.Create builds from the lists its callback fills: the
 * flat asset list, the skins by type, by series and by price, and the lookups by id. The tests
 * author a few small assets, call Create and compare the results by reference and by order, since
 * order is part of what is being tested. Those that build a manager open a headless GameHost first
 * and hold it until the end of the test. The last test covers only the number ranges of AssetIds,
 * so it needs neither host nor manager.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

public sealed class StaticDataManagerTests
{
    /// <summary>
    /// A type of its own, separate from HeroAsset, lets a lookup ask for the wrong kind of asset
    /// under an id that exists.
    /// </summary>
    private sealed class GunAsset : BaseStaticData
    {
        public GunAsset(string name, int id) { this.name = name; ID = id; DataType = BaseDataType.Gun; }
    }

    private sealed class HeroAsset : BaseStaticData
    {
        public HeroAsset(string name, int id) { this.name = name; ID = id; DataType = BaseDataType.Hero; }
    }

    /// <summary>
    /// Builds a skin with exactly one price, which is the sort key of the ad skin list. Skins are
    /// open unless a test asks otherwise.
    /// </summary>
    private static SkinBase Skin(int id, SkinType type, SkinSeries series, int price, bool open = true)
        => new() { name = $"Skin{id}", ID = id, nSkinType = type, skinSeries = series, UnlockPrice = new[] { price }, IsOpen = open };

    /// <summary>
    /// xUnit constructs the class anew for every test, so console logging is off before any test
    /// body starts its host.
    /// </summary>
    public StaticDataManagerTests() => EngineLog.ToConsole = false;

    [Fact]
    public void Closed_skins_stay_out_of_every_skin_index_but_not_out_of_all_assets()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var openTheme = Skin(301, SkinType.UITheme, SkinSeries.CrimsonMonth, 5);
        // Shares type and series with the open theme and is cheaper (1 against 5), so if it
        // slipped into the ad list it would come first.
        var closedTheme = Skin(302, SkinType.UITheme, SkinSeries.CrimsonMonth, 1, open: false);
        var onlyClosedWings = Skin(303, SkinType.Wings, SkinSeries.Cyberpunk, 2, open: false);
        var m = StaticDataManager.Create(d =>
        {
            d.ThemeStaticDatas = new[] { openTheme, closedTheme };
            d.WingsSkinStaticDatas = new[] { onlyClosedWings };
        });

        Assert.Equal(new[] { openTheme }, m.AdSkinStaticDatas);
        Assert.Equal(new[] { openTheme }, m.SkinSeriesDic[SkinSeries.CrimsonMonth]);
        // A series gets its key from an offered skin, so one that holds only closed skins has no
        // entry at all. The index by type differs: a list that was filled keeps its slot, and only
        // a type without a list has no key.
        Assert.False(m.SkinSeriesDic.ContainsKey(SkinSeries.Cyberpunk));
        Assert.Equal(new[] { openTheme }, m.SkinStaticDatasDic[SkinType.UITheme]);
        // The slot of a non-empty list exists even when nothing in it is offered.
        Assert.Empty(m.SkinStaticDatasDic[SkinType.Wings]);
        Assert.False(m.SkinStaticDatasDic.ContainsKey(SkinType.Map));
        Assert.Equal(new BaseStaticData[] { openTheme, closedTheme, onlyClosedWings }, m.AllStaticDatas);
        // Closed skins stay reachable by id, so an asset can be resolved even while it is not on
        // offer.
        Assert.True(m.StaticHasId(302));
        Assert.Same(closedTheme, m.GetStaticData<SkinBase>(302));
    }

    [Fact]
    public void An_asset_listed_twice_appears_once_at_its_first_place()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var revolver = new GunAsset("RevolverData", 201);
        var shotgun = new GunAsset("ShotgunData", 202);
        var shana = new HeroAsset("Shana", 101);
        var gunSkin = Skin(310, SkinType.Gun, SkinSeries.Normal, 3);
        var m = StaticDataManager.Create(d =>
        {
            // Repeats occur both inside one list and across lists: the shotgun is also listed
            // under heroes, and the skin also under map backgrounds. Each keeps the place of its
            // first appearance, with guns read before heroes and heroes before skins.
            d.GunStaticDatas = new BaseStaticData[] { revolver, shotgun, revolver };
            d.HeroStaticDatas = new BaseStaticData[] { shana, shotgun };
            d.GunSkinStaticDatas = new[] { gunSkin, gunSkin };
            d.MapBgSkinStaticDatas = new[] { gunSkin };
        });

        Assert.Equal(new BaseStaticData[] { revolver, shotgun, shana, gunSkin }, m.AllStaticDatas);
        Assert.Equal(new[] { gunSkin }, m.AdSkinStaticDatas);
        Assert.Equal(new[] { gunSkin }, m.SkinStaticDatasDic[SkinType.Gun]);
        Assert.Equal(new[] { gunSkin }, m.SkinSeriesDic[SkinSeries.Normal]);
    }

    [Fact]
    public void Ad_skins_are_ordered_by_first_price_keeping_authored_order_on_ties()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var a = Skin(301, SkinType.UITheme, SkinSeries.Cyberpunk, 8);
        var b = Skin(302, SkinType.Gun, SkinSeries.Cyberpunk, 3);
        var c = Skin(303, SkinType.Wings, SkinSeries.Hallowmas, 3);
        var d0 = Skin(304, SkinType.Map, SkinSeries.Hallowmas, 1);
        // Sets no price, which must neither break the sort nor drop the skin: it ranks ahead of
        // the skin that costs 1.
        var noPrice = new SkinBase { ID = 305, nSkinType = SkinType.Map };
        var m = StaticDataManager.Create(d =>
        {
            d.ThemeStaticDatas = new[] { a };
            d.GunSkinStaticDatas = new[] { b };
            d.WingsSkinStaticDatas = new[] { c };
            d.MapBgSkinStaticDatas = new[] { d0, noPrice };
        });
        // The two skins at price 3 keep the order in which their lists are read, gun skins before
        // wings, so the sort has to be stable.
        Assert.Equal(new[] { noPrice, d0, b, c, a }, m.AdSkinStaticDatas);
        // The series index is not sorted by price: c at 3 stays before d0 at 1, because wings are
        // read before map backgrounds.
        Assert.Equal(new[] { c, d0 }, m.SkinSeriesDic[SkinSeries.Hallowmas]);
    }

    [Fact]
    public void Lookups_take_the_first_asset_with_the_id_and_miss_quietly()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var revolver = new GunAsset("RevolverData", 201);
        // Uses the revolver's id on purpose; guns are read first, so the revolver wins the id.
        var clash = new HeroAsset("Clash", 201);
        var m = StaticDataManager.Create(d =>
        {
            d.GunStaticDatas = new BaseStaticData[] { revolver };
            d.HeroStaticDatas = new BaseStaticData[] { clash };
        });
        Assert.Same(revolver, m.GetStaticData<BaseStaticData>(201));
        Assert.Same(revolver, m.GetStaticData<GunAsset>(201));
        // The id decides before the type does: 201 belongs to the revolver, which is not a
        // HeroAsset, so the answer is null although a HeroAsset with that id was listed.
        Assert.Null(m.GetStaticData<HeroAsset>(201));
        Assert.Null(m.GetStaticData<BaseStaticData>(999));
        Assert.False(m.StaticHasId(999));
    }

    [Fact]
    public void The_manager_survives_scene_changes_and_stays_the_only_one()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        SceneManager.Register("StaticDataA", _ => new GameObject("a"));
        SceneManager.Register("StaticDataB", _ => new GameObject("b"));
        // A scene has to be loaded before Create, so that the later switch to the second scene
        // really replaces the one the manager was created under.
        SceneManager.LoadSceneNow("StaticDataA");
        var gun = new GunAsset("RevolverData", 201);
        var first = StaticDataManager.Create(d => d.GunStaticDatas = new BaseStaticData[] { gun });
        Assert.Same(first, StaticDataManager.Instance);

        SceneManager.LoadSceneNow("StaticDataB");
        host.RunFrames(2);
        // Relies on the component's conversion to bool, which has to stay true after the scene
        // change and two further frames.
        Assert.True(first);
        Assert.Same(first, StaticDataManager.Instance);
        Assert.True(StaticDataManager.Instance!.StaticHasId(201));

        Assert.Same(first, StaticDataManager.Create(d => d.GunStaticDatas = Array.Empty<BaseStaticData>()));
        // A second component added by hand, past Create, must be gone after one frame and must not
        // take over Instance.
        var stray = new GameObject("Stray").AddComponent<StaticDataManager>();
        host.RunFrames(1);
        Assert.False(stray);
        Assert.Same(first, StaticDataManager.Instance);
    }

    [Fact]
    public void Asset_ids_follow_the_hundreds()
    {
        // The second argument of Range is a count, so heroes must map to 101 to 109 and guns to
        // 201 to 208, in the order of the name lists.
        Assert.Equal(Enumerable.Range(101, 9), AssetIds.Heroes.Select(AssetIds.HeroId));
        Assert.Equal(Enumerable.Range(201, 8), AssetIds.Guns.Select(AssetIds.GunId));
        // A hero's name is unknown among the guns and gives -1 instead of raising.
        Assert.Equal(-1, AssetIds.GunId("Shana"));
        Assert.True(AssetIds.Heroes.Select(AssetIds.HeroId).All(AssetIds.IsHero));
        Assert.True(AssetIds.Guns.Select(AssetIds.GunId).All(AssetIds.IsGun));
        // The round hundreds are the edges: 200 is no hero, 300 is neither gun nor other, and 301
        // is the first id tested as other.
        Assert.False(AssetIds.IsHero(200));
        Assert.False(AssetIds.IsGun(300));
        Assert.True(AssetIds.IsOther(301));
        Assert.False(AssetIds.IsOther(300));
    }
}
