using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The skin records: four menu themes, three looks per gun (its own and two regraded ones), six kinds of wings and
/// a map background per series (each regrading every map's own ground). Gifts are owned from the start; the rest
/// are bought with points (series <see cref="SkinSeries.Normal"/>) or opened by rewarded videos, series by series
/// in <see cref="SeriesUnlockOrder"/>. Made once per static data manager.
/// </summary>
public static class SkinCatalog
{
    public const int FirstThemeId = 1001;
    public const int FirstGunSkinId = 1101;
    public const int FirstWingsId = 1201;
    public const int FirstMapBgId = 1301;

    /// <summary>The order in which the video series open.</summary>
    public static SkinSeries[] SeriesUnlockOrder => new[] { SkinSeries.CrimsonMonth, SkinSeries.Cyberpunk, SkinSeries.Hallowmas };

    /// <summary>Text key of a series' (and its theme's) name.</summary>
    public static string SeriesName(SkinSeries s) => s switch
    {
        SkinSeries.CrimsonMonth => LocalizationKeys.NameSkinCM,
        SkinSeries.Cyberpunk => LocalizationKeys.NameSkinCyberpunk,
        SkinSeries.Hallowmas => LocalizationKeys.NameSkinHallowmas,
        _ => LocalizationKeys.NameSkinNormal,
    };

    public const string DescPoints = "Desc_Skin_Points";
    public const string DescGift = "Desc_Skin_Gift";

    public static string WingsName(string kind) => "Name_Wings_" + kind;

    public static SkinBase[] Themes()
    {
        SkinBase Theme(int i, Theme theme, SkinUnlockType type, SkinSeries series, int price, bool gift = false) => new()
        {
            ID = FirstThemeId + i,
            name = "Theme" + theme,
            nSkinType = SkinType.UITheme,
            theme = theme,
            skinSeries = series,
            UnlockType = type,
            UnlockPrice = new[] { price },
            IsGift = gift,
            icon = SkinPainter.ThemeSwatch(theme),
            nameStringID = SeriesName((SkinSeries)(int)theme),
            descriptionStringID = Describe(type, gift),
        };
        return new[]
        {
            Theme(0, Meta.Theme.Normal, SkinUnlockType.Point, SkinSeries.Normal, 0, gift: true),
            Theme(1, Meta.Theme.CrimsonMonth, SkinUnlockType.AD, SkinSeries.CrimsonMonth, 2),
            Theme(2, Meta.Theme.Cyberpunk, SkinUnlockType.AD, SkinSeries.Cyberpunk, 2),
            Theme(3, Meta.Theme.Hallowmas, SkinUnlockType.Point, SkinSeries.Normal, 400),
        };
    }

    /// <summary>Three skins per gun: its own look (a gift), a crimson one for points and a neon one for videos.</summary>
    public static SkinBase[] GunSkins(IReadOnlyList<BaseStaticData> guns)
    {
        var list = new List<SkinBase>();
        for (int g = 0; g < guns.Count; g++)
        {
            if (guns[g] is not GunData gun) continue;
            string kind = GunSpriteKind(gun);
            int id = FirstGunSkinId + g * 3;
            list.Add(GunSkin(gun, id, kind, null, SkinUnlockType.Point, SkinSeries.Normal, 0, Color32.White, gift: true));
            list.Add(GunSkin(gun, id + 1, kind, "crimson", SkinUnlockType.Point, SkinSeries.Normal, 60 + 20 * g, new Color32(255, 96, 112)));
            list.Add(GunSkin(gun, id + 2, kind, "neon", SkinUnlockType.AD, SkinSeries.Cyberpunk, 1 + g % 4, new Color32(96, 240, 255)));
        }
        return list.ToArray();
    }

    private static SkinBase GunSkin(GunData gun, int id, string kind, string? grade, SkinUnlockType type, SkinSeries series, int price, Color32 tint, bool gift = false)
    {
        string sprite = grade is null ? "gun_" + kind : SkinPainter.GunSkinSprite(kind, grade);
        return new SkinBase
        {
            ID = id,
            name = gun.name + "_" + (grade ?? "classic"),
            nSkinType = SkinType.Gun,
            RootData = gun,
            skinSeries = series,
            UnlockType = type,
            UnlockPrice = new[] { price },
            IsGift = gift,
            icon = sprite,
            GunProjectileColor = tint,
            GunSprite = grade is null ? null : sprite,
            nameStringID = grade switch { "crimson" => LocalizationKeys.NameSkinCM, "neon" => LocalizationKeys.NameSkinCyberpunk, _ => LocalizationKeys.NameSkinNormal },
            descriptionStringID = Describe(type, gift),
        };
    }

    /// <summary>The gun's sprite kind ("gun_KIND"), from its icon.</summary>
    public static string GunSpriteKind(GunData gun)
    {
        string icon = gun.icon ?? "";
        return icon.StartsWith("gun_", StringComparison.Ordinal) ? icon[4..] : "revolver";
    }

    public static SkinBase[] Wings()
    {
        SkinBase W(int i, string kind, SkinUnlockType type, SkinSeries series, int price, bool gift = false) => new()
        {
            ID = FirstWingsId + i,
            name = "Wings_" + kind,
            nSkinType = SkinType.Wings,
            skinSeries = series,
            UnlockType = type,
            UnlockPrice = new[] { price },
            IsGift = gift,
            icon = SkinPainter.WingPrefix(kind) + "_0",
            WingsPrefix = SkinPainter.WingPrefix(kind),
            nameStringID = WingsName(kind),
            descriptionStringID = Describe(type, gift),
        };
        return new[]
        {
            W(0, "ember", SkinUnlockType.Point, SkinSeries.Normal, 0, gift: true),
            W(1, "bat", SkinUnlockType.Point, SkinSeries.Normal, 150),
            W(2, "feather", SkinUnlockType.Point, SkinSeries.Normal, 300),
            W(3, "crimson", SkinUnlockType.AD, SkinSeries.CrimsonMonth, 3),
            W(4, "neon", SkinUnlockType.AD, SkinSeries.Cyberpunk, 3),
            W(5, "ghost", SkinUnlockType.AD, SkinSeries.Hallowmas, 2),
        };
    }

    /// <summary>A map background per series: the map's own ground (a gift) and three regradings of it.</summary>
    public static SkinBase[] MapBackgrounds()
    {
        SkinBase M(int i, SkinSeries series, string? grade, SkinUnlockType type, int price, bool gift = false)
        {
            string ForTile(string tile) => grade is null ? tile : SkinPainter.MapSprite(grade, tile);
            return new SkinBase
            {
                ID = FirstMapBgId + i,
                name = "MapBg_" + series,
                nSkinType = SkinType.Map,
                skinSeries = series,
                UnlockType = type,
                UnlockPrice = new[] { price },
                IsGift = gift,
                icon = ForTile("tile_ash"),
                MapSptName = ForTile,
                nameStringID = SeriesName(series),
                descriptionStringID = Describe(type, gift),
            };
        }
        return new[]
        {
            M(0, SkinSeries.Normal, null, SkinUnlockType.Point, 0, gift: true),
            M(1, SkinSeries.CrimsonMonth, "crimson", SkinUnlockType.AD, 1),
            M(2, SkinSeries.Cyberpunk, "neon", SkinUnlockType.AD, 1),
            M(3, SkinSeries.Hallowmas, "hallow", SkinUnlockType.AD, 1),
        };
    }

    private static string Describe(SkinUnlockType type, bool gift) =>
        gift ? DescGift : type == SkinUnlockType.AD ? LocalizationKeys.TipsSkinVideos : DescPoints;

    /// <summary>Fills the authored skin lists of <paramref name="d"/> (after its guns) and gives each gun its skins.</summary>
    public static void Author(StaticDataManager d)
    {
        d.ThemeStaticDatas = Themes();
        d.GunSkinStaticDatas = GunSkins(d.GunStaticDatas);
        d.WingsSkinStaticDatas = Wings();
        d.MapBgSkinStaticDatas = MapBackgrounds();
        d.SkinSeriesUnlockOrder = SeriesUnlockOrder;
        foreach (var g in d.GunStaticDatas)
            if (g is GunData gun) Attach(gun, d);
    }

    /// <summary>Gives <paramref name="gun"/> its skin records from the static data (matched by the gun's ID).</summary>
    public static void Attach(GunData gun, StaticDataManager? d = null)
    {
        d ??= StaticDataManager.Instance;
        if (d is null) return;
        gun.Skins.Clear();
        foreach (var s in d.GunSkinStaticDatas)
            if (s.RootData is { } root && root.ID == gun.ID) gun.Skins.Add(s);
    }
}
