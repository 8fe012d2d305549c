using Lanternfall.Engine.Core;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.Save;

/// <summary>
/// Holds the authored lists of ownable assets and builds, once, the indexes the profile, unlock buttons, skin manager
/// and support panel read. One per host: the first becomes <see cref="Instance"/> and survives scene changes; a later
/// one removes its own object.
/// </summary>
public sealed class StaticDataManager : Component
{
    private static readonly HostLocal<StaticDataManager?> s_instance = new();

    /// <summary>The live manager of the running host, or null.</summary>
    public static StaticDataManager? Instance
    {
        get
        {
            var manager = s_instance.Value;
            return manager is not null && manager ? manager : null;
        }
    }

    public BaseStaticData[] GunStaticDatas = Array.Empty<BaseStaticData>();
    public BaseStaticData[] HeroStaticDatas = Array.Empty<BaseStaticData>();
    public BaseStaticData[] RuneStaticDatas = Array.Empty<BaseStaticData>();
    public SkinBase[] ThemeStaticDatas = Array.Empty<SkinBase>();
    public SkinBase[] GunSkinStaticDatas = Array.Empty<SkinBase>();
    public SkinBase[] WingsSkinStaticDatas = Array.Empty<SkinBase>();
    public SkinBase[] MapBgSkinStaticDatas = Array.Empty<SkinBase>();

    /// <summary>The order in which video-unlocked skin series open.</summary>
    public SkinSeries[] SkinSeriesUnlockOrder = Array.Empty<SkinSeries>();

    /// <summary>Open skins by slot; a slot whose authored list is non-empty has an entry even if all are closed.</summary>
    public Dictionary<SkinType, List<SkinBase>> SkinStaticDatasDic { get; private set; } = new();

    /// <summary>Open skins by series.</summary>
    public Dictionary<SkinSeries, List<SkinBase>> SkinSeriesDic { get; private set; } = new();

    /// <summary>Every open skin of the four skin lists, by first unlock price (ties keep authored order).</summary>
    public List<SkinBase> AdSkinStaticDatas { get; private set; } = new();

    /// <summary>Every asset once, closed ones included: guns, heroes, runes, themes, gun skins, wings, map backgrounds.</summary>
    public List<BaseStaticData> AllStaticDatas { get; private set; } = new();

    /// <summary>
    /// Makes the host's manager from authored lists: <paramref name="author"/> fills them before the indexes
    /// are built. Returns the existing manager instead when one is alive.
    /// </summary>
    public static StaticDataManager Create(Action<StaticDataManager> author)
    {
        if (Instance is { } live) return live;
        var go = new GameObject(nameof(StaticDataManager));
        go.SetActive(false);
        var manager = go.AddComponent<StaticDataManager>();
        author(manager);
        // Current at once: inside a scene builder Awake waits for the builder to return, and the builder reads the
        // profile (a fresh one needs the indexes for its gifts and clear entries).
        manager.MakeCurrent();
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        if (ReferenceEquals(s_instance.Value, this)) return;
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        MakeCurrent();
    }

    private void MakeCurrent()
    {
        BuildIndexes();
        s_instance.Value = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public T? GetStaticData<T>(int id) where T : BaseStaticData
    {
        foreach (var data in AllStaticDatas)
            if (data.ID == id) return data as T;
        return null;
    }

    public bool StaticHasId(int assetsId)
    {
        foreach (var data in AllStaticDatas)
            if (data.ID == assetsId) return true;
        return false;
    }

    private void BuildIndexes()
    {
        SkinStaticDatasDic = new Dictionary<SkinType, List<SkinBase>>();
        SkinSeriesDic = new Dictionary<SkinSeries, List<SkinBase>>();
        AdSkinStaticDatas = new List<SkinBase>();
        AllStaticDatas = new List<BaseStaticData>();

        var offered = new HashSet<SkinBase>(ReferenceEqualityComparer.Instance);
        foreach (var list in new[] { ThemeStaticDatas, GunSkinStaticDatas, WingsSkinStaticDatas, MapBgSkinStaticDatas })
        {
            if (list.Length == 0) continue;
            if (list[0] is { } first && !SkinStaticDatasDic.ContainsKey(first.nSkinType)) SkinStaticDatasDic[first.nSkinType] = new List<SkinBase>();
            foreach (var skin in list)
            {
                if (skin is null || !skin.IsOpen || !offered.Add(skin)) continue;
                AdSkinStaticDatas.Add(skin);
                ListFor(SkinSeriesDic, skin.skinSeries).Add(skin);
                ListFor(SkinStaticDatasDic, skin.nSkinType).Add(skin);
            }
        }
        // A stable order: equal prices keep their authored order, so the support panel does not shuffle between runs.
        AdSkinStaticDatas = AdSkinStaticDatas.OrderBy(s => s.FirstPrice).ToList();

        var seen = new HashSet<BaseStaticData>(ReferenceEqualityComparer.Instance);
        foreach (var list in new BaseStaticData[][]
                 { GunStaticDatas, HeroStaticDatas, RuneStaticDatas, ThemeStaticDatas, GunSkinStaticDatas, WingsSkinStaticDatas, MapBgSkinStaticDatas })
        {
            foreach (var data in list)
                if (data is not null && seen.Add(data)) AllStaticDatas.Add(data);
        }
    }

    private static List<SkinBase> ListFor<TKey>(Dictionary<TKey, List<SkinBase>> index, TKey key) where TKey : notnull
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SkinBase>();
        return list;
    }
}
