using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI;

/// <summary>
/// A list card bound to one asset: its name, its icon and a lock mark when it cannot be chosen. Becoming the
/// list's choice takes effect only for an asset the player may use.
/// </summary>
public abstract class AssetEntry<T> : DataUIBinding<T> where T : BaseStaticData
{
    public Label? nameText;
    public Image? icon;

    /// <summary>Shown while the asset cannot be chosen.</summary>
    public GameObject? lockObj;

    /// <summary>Sprite lookup for icons: the game's atlas, else a stand-in portrait or the weapon art's painted shape.</summary>
    public static Func<string, Sprite?> IconSource { get => s_iconSource.Value; set => s_iconSource.Value = value; }

    private static readonly HostLocal<Func<string, Sprite?>> s_iconSource = new(() => DefaultIcon);

    private static Sprite? DefaultIcon(string name) =>
        Art.GameSprites.TryGet(name, out var sprite) ? sprite
        : name.StartsWith("char_", StringComparison.Ordinal) ? GameUISkin.Current.Portrait(name) : WeaponArt.Get(name);

    public bool IsSelectable => Loadout.IsSelectable(data);

    public override void Refresh()
    {
        var d = data;
        if (nameText is not null) nameText.Text = d is null ? "" : NameOf(d);
        if (icon is not null)
        {
            string? iconName = d is null ? null : IconOf(d);
            icon.Sprite = string.IsNullOrEmpty(iconName) ? null : IconSource(iconName);
            icon.Enabled = icon.Sprite is not null;
            icon.Color = d is not null && !IsSelectable ? new Color32(120, 110, 110) : Color32.White;
        }
        lockObj?.SetActive(d is not null && !IsSelectable);
    }

    /// <summary>Stores the entry's index under its key so the list opens on it next time; only for usable assets.</summary>
    public override void OnSelect()
    {
        if (!IsSelectable) return;
        Choose(data!);
        if (!string.IsNullOrEmpty(settingsKey)) Settings.SetInt(settingsKey, index);
    }

    protected abstract void Choose(T asset);

    protected virtual string? IconOf(T asset) => asset.GetIcon();

    public static string NameOf(BaseStaticData d)
    {
        string text = d.nameString;
        if (text.Length == 0 && d is GunData) text = Loc.Get(LocalizationKeys.GunName(d.name));
        return text.Length == 0 ? d.name : text;
    }

    public static string DescriptionOf(BaseStaticData d)
    {
        string text = d.description;
        if (text.Length == 0 && d is GunData) text = Loc.Get(LocalizationKeys.GunDescription(d.name));
        // A hero's passive and skill, named under the story.
        if (d is CharacterData && Loc.Get(LocalizationKeys.HeroPassive(d.name)) is { Length: > 0 } passive)
            text += "\n" + passive;
        return text;
    }
}

public class CharacterEntry : AssetEntry<CharacterData>
{
    protected override void Choose(CharacterData asset) => Loadout.CharacterSelection = asset;

    protected override string? IconOf(CharacterData asset) => asset.portrait ?? asset.GetIcon();
}

public class GunEntry : AssetEntry<GunData>
{
    private readonly Action<object?, object?> _onSkin;

    public GunEntry() => _onSkin = (_, _) => Refresh();

    protected override void Awake() => Core.NotificationCenter.instance.AddObserver(_onSkin, SkinManager.SkinEquipUpdate);

    protected override void OnDestroy() => Core.NotificationCenter.instance.RemoveObserver(_onSkin, SkinManager.SkinEquipUpdate);

    protected override void Choose(GunData asset) => Loadout.GunSelection = asset;

    /// <summary>The gun as it looks in the skin it wears.</summary>
    protected override string? IconOf(GunData asset) => asset.GetOnUseSkin()?.GetIcon() ?? asset.GetIcon();
}

/// <summary>A map card: a patch of its ground, its name and optionally its length; every map may be chosen.</summary>
public class MapEntry : DataUIBinding<MapData>
{
    public Label? nameText;
    public Label? detailText;
    public Image? icon;

    public override void Refresh()
    {
        var d = data;
        if (nameText is not null) nameText.Text = d is null ? "" : MapDescription.NameOf(d);
        if (detailText is not null) detailText.Text = d is null ? "" : MapDescription.LengthOf(d);
        MapDescription.ShowGround(icon, d);
    }
}

/// <summary>The description area of a loadout list: title, text and, for guns, the main figures.</summary>
public class AssetDescription<T> : DataUIBinding<T> where T : BaseStaticData
{
    public Label? titleText;
    public Label? bodyText;
    public Label? statsText;
    public Image? icon;

    public override void Refresh()
    {
        var d = Shown(data);
        if (titleText is not null) titleText.Text = d is null ? "" : AssetEntry<T>.NameOf(d);
        if (bodyText is not null) bodyText.Text = d is null ? "" : AssetEntry<T>.DescriptionOf(d);
        if (statsText is not null) statsText.Text = d is null ? "" : Stats(d);
        if (icon is not null)
        {
            string? name = d is CharacterData c ? c.portrait ?? c.GetIcon() : d?.GetIcon();
            icon.Sprite = string.IsNullOrEmpty(name) ? null : AssetEntry<T>.IconSource(name);
            icon.Enabled = icon.Sprite is not null;
        }
    }

    /// <summary>A closed entry (not part of this edition) shows the default asset's data instead.</summary>
    public static T? Shown(T? d)
    {
        if (d is null || d.IsOpen) return d;
        BaseStaticData? fallback = d switch
        {
            GunData => GunData.Load(GunData.AssetNames[0]),
            CharacterData => CharacterPoolProfile.Default.characterPool.FirstOrDefault(),
            _ => null,
        };
        return fallback as T ?? d;
    }

    /// <summary>Damage "00", fire rate (one over the shot cooldown) "0.0", projectiles "00", ammo "00", reload "0.0".</summary>
    public static string GunFigures(GunData g) => string.Join("<br>",
        $"{Loc.Get(LocalizationKeys.LabelDamage)}: <color=#F2C46B>{g.damage.ToString("00", Loc.Culture)}</color>",
        $"{Loc.Get(LocalizationKeys.LabelFireRate)}: <color=#F2C46B>{(1f / Math.Max(0.01f, g.shotCooldown)).ToString("0.0", Loc.Culture)}</color>",
        $"{Loc.Get(LocalizationKeys.LabelProjectiles)}: <color=#F2C46B>{g.numOfProjectiles.ToString("00", Loc.Culture)}</color>",
        $"{Loc.Get(LocalizationKeys.LabelAmmo)}: <color=#F2C46B>{g.maxAmmo.ToString("00", Loc.Culture)}</color>",
        $"{Loc.Get(LocalizationKeys.LabelReloadTime)}: <color=#F2C46B>{g.reloadDuration.ToString("0.0", Loc.Culture)} s</color>");

    protected virtual string Stats(T d) => d switch
    {
        GunData g => GunFigures(g),
        CharacterData c => $"{Loc.Get(LocalizationKeys.LabelHealth)}: <color=#F2C46B>{c.startHP}</color>",
        _ => "",
    };
}

public class CharacterDescription : AssetDescription<CharacterData> { }

public class GunDescription : AssetDescription<GunData> { }

public class MapDescription : DataUIBinding<MapData>
{
    public Label? titleText;
    public Label? bodyText;
    public Label? statsText;
    public Image? icon;

    public override void Refresh()
    {
        var d = data;
        if (titleText is not null) titleText.Text = d is null ? "" : NameOf(d);
        if (bodyText is not null) bodyText.Text = d?.description ?? "";
        if (statsText is not null) statsText.Text = d is null ? "" : LengthOf(d);
        ShowGround(icon, d);
    }

    /// <summary>The map's ground tile on <paramref name="image"/> (hidden when the atlas lacks it).</summary>
    public static void ShowGround(Image? image, MapData? d)
    {
        if (image is null) return;
        image.Sprite = d is not null && !string.IsNullOrEmpty(d.groundTile) && Art.GameSprites.TryGet(d.groundTile, out var tile) ? tile : null;
        image.Enabled = image.Sprite is not null;
    }

    public static string NameOf(MapData d) => d.nameString is { Length: > 0 } s ? s : d.name;

    /// <summary>"Time: 10:00", or the endless sign for maps without a limit.</summary>
    public static string LengthOf(MapData d)
    {
        string time = d.IsEndLess ? "∞" : TimeSpan.FromSeconds(d.timeLimit).ToString(@"m\:ss", Loc.Culture);
        return $"{Loc.Get(LocalizationKeys.LabelTime)}: {time}";
    }
}

/// <summary>The character list; entries store their index themselves when a usable character is chosen.</summary>
public class CharacterMenu : ToggleGroupMenu<CharacterData>
{
    public override void SaveSelectIndex(int idx) { }
}

/// <summary>The gun list; entries store their index themselves when a usable gun is chosen.</summary>
public class GunMenu : ToggleGroupMenu<GunData>
{
    public override void SaveSelectIndex(int idx) { }
}

/// <summary>The map (mode) list.</summary>
public class GameModeMenu : ToggleGroupMenu<MapData>
{
}
