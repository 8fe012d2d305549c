using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The skins in use per slot (stored settings) and the opening of video series. Made on first use; from then on it
/// is the one persistent observer of the profile's video count, so skins open the moment a video is counted,
/// whichever scene is running.
/// </summary>
public sealed class SkinManager
{
    public const string ThemeKey = "GameUI_Theme";
    public const string WingsKey = "Skin_Wings_OnUse";
    public const string MapBgKey = "Skin_MapBg_OnUse";

    /// <summary>Posted by <see cref="ChangeTheme"/>.</summary>
    public const string ThemeChangeEvent = "Skin_ThemeChangeEvent";

    /// <summary>Posted after every equip attempt.</summary>
    public const string SkinEquipUpdate = "Skin.SkinEquipUpdate";

    private static readonly HostLocal<SkinManager?> s_instance = new();

    public static SkinManager Instance => s_instance.Value ??= Create();

    /// <summary>Skins opened by videos since the manager was made (for the run summary and checks).</summary>
    public readonly List<int> VideoUnlocks = new();

    private readonly Action<object?, object?> _onVideo;

    private SkinManager() => _onVideo = (_, _) => OnDataUpdate();

    private static SkinManager Create()
    {
        var m = new SkinManager();
        NotificationCenter.instance.AddObserver(m._onVideo, SaveSystem.RewardVideo_Data_Update, NotificationType.Persistent);
        s_instance.Value = m;
        m.OnDataUpdate();
        return m;
    }

    /// <summary>The theme in use, kept within the known themes.</summary>
    public static Theme UITheme
    {
        get
        {
            int t = Settings.GetInt(ThemeKey, 0);
            return Enum.IsDefined(typeof(Theme), t) ? (Theme)t : Theme.Normal;
        }
    }

    public void ChangeTheme(Theme theme)
    {
        Settings.SetInt(ThemeKey, (int)theme);
        NotificationCenter.instance.PostNotification(ThemeChangeEvent, this, null);
    }

    public SkinBase? GetThemeOnUsData()
    {
        var t = UITheme;
        foreach (var s in List(SkinType.UITheme))
            if (s.theme == t) return s;
        return null;
    }

    public SkinBase? GetWingsOnUsData() => OnUse(List(SkinType.Wings), Settings.GetInt(WingsKey, -1));

    public SkinBase? GetMapBgOnUseData() => OnUse(List(SkinType.Map), Settings.GetInt(MapBgKey, -1));

    /// <summary>The skin in use for a slot: the stored ID, else (stored −1) the first gift; none when nothing matches.</summary>
    public static SkinBase? OnUse(IReadOnlyList<SkinBase> list, int storedId)
    {
        if (storedId == -1)
        {
            foreach (var s in list)
                if (s.IsGift) return s;
            return null;
        }
        foreach (var s in list)
            if (s.ID == storedId) return s;
        return null;
    }

    /// <summary>The open skins of a slot (the gun slot: every gun's).</summary>
    public static IReadOnlyList<SkinBase> List(SkinType type) =>
        StaticDataManager.Instance?.SkinStaticDatasDic.TryGetValue(type, out var l) == true ? l : Array.Empty<SkinBase>();

    /// <summary>Owned or a gift.</summary>
    public static bool IsUsable(SkinBase skin) => skin.IsGift || (SaveSystem.IsLoaded && SaveSystem.IsUnlock(skin.ID));

    /// <summary>Every non-gift skin of the series is usable.</summary>
    public bool isAllUnlock(SkinSeries series)
    {
        if (StaticDataManager.Instance?.SkinSeriesDic.TryGetValue(series, out var list) != true) return true;
        foreach (var s in list!)
            if (!s.IsGift && !IsUsable(s)) return false;
        return true;
    }

    /// <summary>The series of the current video step; Normal when no series is authored.</summary>
    public SkinSeries OnGetSeries
    {
        get
        {
            var order = StaticDataManager.Instance?.SkinSeriesUnlockOrder ?? Array.Empty<SkinSeries>();
            if (order.Length == 0 || !SaveSystem.IsLoaded) return SkinSeries.Normal;
            return order[Math.Clamp(SaveSystem.data.SkinRewardVideoStep, 0, order.Length - 1)];
        }
    }

    /// <summary>
    /// Opens every skin of the current series whose video count is reached; when the whole series is then usable
    /// and another follows, moves on to it with the count back at 0.
    /// </summary>
    public void OnDataUpdate()
    {
        var statics = StaticDataManager.Instance;
        if (statics is null || !SaveSystem.IsLoaded || statics.SkinSeriesUnlockOrder.Length == 0) return;
        var series = OnGetSeries;
        int watched = SaveSystem.data.WatchRewardVideoCount;
        bool changed = false;
        if (statics.SkinSeriesDic.TryGetValue(series, out var list))
        {
            foreach (var s in list)
            {
                if (IsUsable(s) || s.FirstPrice > watched) continue;
                SaveSystem.UnclockItem(s.ID, false);
                VideoUnlocks.Add(s.ID);
                Services.SDKEventManager.UnlockItem(s.DataType, s.ID);
                changed = true;
            }
        }
        int step = SaveSystem.data.SkinRewardVideoStep;
        if (isAllUnlock(series) && step + 1 < statics.SkinSeriesUnlockOrder.Length)
        {
            SaveSystem.data.SkinRewardVideoStep = step + 1;
            // Straight into the profile: the count's setter would post the update again from inside its delivery.
            SaveSystem.data.WatchRewardVideoCount = 0;
            changed = true;
        }
        if (changed) SaveSystem.Save();
    }

    /// <summary>The skins in use, by slot, for the run summary.</summary>
    public static System.Text.Json.Nodes.JsonObject Summary(GunData? gun)
    {
        var m = Instance;
        return new System.Text.Json.Nodes.JsonObject
        {
            ["theme"] = m.GetThemeOnUsData()?.name,
            ["gun"] = gun?.GetOnUseSkin()?.name,
            ["wings"] = m.GetWingsOnUsData()?.name,
            ["mapBg"] = m.GetMapBgOnUseData()?.name,
        };
    }
}
