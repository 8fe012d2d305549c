using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Skins;

namespace Lanternfall.Game.Services;

/// <summary>
/// One video-unlocked skin in the support panel's series page: "type - name", and its progress (obtained, or videos
/// watched "/" videos needed). The skin manager unlocks it when the video count reaches its price.
/// </summary>
public class ADSkinItem : Component
{
    public const string HallowmasKey = "Name_Skin_Hallowmas";

    public SkinBase? skin;
    public Label? NameTxt;
    public Label? ConditionTxt;

    public void Bind(SkinBase? s)
    {
        skin = s;
        GameObject.SetActive(s is not null);
        Refresh();
    }

    public void Refresh()
    {
        if (skin is not { } s) return;
        if (NameTxt is not null) NameTxt.Text = TypeTitle(s) + "-" + s.nameString;
        if (ConditionTxt is not null)
        {
            bool got = SkinManager.IsUsable(s) || PointSkinItem.VideoProgress(s) >= s.FirstPrice;
            int progress = Math.Max(0, PointSkinItem.VideoProgress(s));
            ConditionTxt.Text = got ? Loc.Get(LocalizationKeys.DescOnGet) : progress.ToString(Loc.Culture) + "/" + s.FirstPrice.ToString(Loc.Culture);
            ConditionTxt.Color = got ? GameUISkin.Lantern : GameUISkin.Parchment;
        }
    }

    /// <summary>The slot's title: themes, the gun's name for gun skins, wings, map backgrounds.</summary>
    public static string TypeTitle(SkinBase s) => s.nSkinType switch
    {
        SkinType.UITheme => Loc.Get(LocalizationKeys.TitleUITheme),
        SkinType.Gun => s.RootData is GunData gun ? SkinEquipItem.GunTitle(gun) : "",
        SkinType.Wings => Loc.Get(LocalizationKeys.TitleWings),
        _ => Loc.Get(LocalizationKeys.SkinMapBgNoraml),
    };

    /// <summary>The series' heading, with "(not unlocked)" while it lies beyond the player's current series.</summary>
    public static string SeriesTitle(SkinSeries series)
    {
        string name = series switch
        {
            SkinSeries.CrimsonMonth => Loc.Get(LocalizationKeys.NameSkinCM),
            SkinSeries.Cyberpunk => Loc.Get(LocalizationKeys.NameSkinCyberpunk),
            SkinSeries.Hallowmas => Loc.Get(HallowmasKey),
            _ => series.ToString(),
        };
        var order = Save.StaticDataManager.Instance?.SkinSeriesUnlockOrder ?? Array.Empty<SkinSeries>();
        int at = Array.IndexOf(order, series);
        int step = Save.SaveSystem.IsLoaded ? Save.SaveSystem.data.SkinRewardVideoStep : 0;
        return at > step ? name + " (" + Loc.Get(LocalizationKeys.TipsNotUnlocked) + ")" : name;
    }
}
