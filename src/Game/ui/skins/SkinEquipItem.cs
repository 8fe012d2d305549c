using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.UI.Skins;

/// <summary>
/// One slot of the skin panel: pages through the slot's skins, and every page turn on a usable skin equips it at
/// once (a locked one shows the lock and leaves the skin in use as it was).
/// </summary>
public class SkinEquipItem : Component
{
    public SkinType skinType;
    public string Titlekey = "";
    public Label? title;
    public Label? skinName;
    public Button? previousButton, nextButton, previewButton;
    public Image? lockImage;
    public Image? icon;
    public PointSkinItem? shop;

    /// <summary>Opens the preview of the shown skin.</summary>
    public Action<SkinBase>? preview;

    private readonly List<SkinBase> _skins = new();
    private int _index;
    private SkinBase? _onUse;

    public IReadOnlyList<SkinBase> Skins => _skins;

    public int Index => _index;

    /// <summary>The skin the page shows, or none.</summary>
    public SkinBase? Shown => _index >= 0 && _index < _skins.Count ? _skins[_index] : null;

    /// <summary>The skin in use for the slot when the item was last initialised or equipped.</summary>
    public SkinBase? OnUse => _onUse;

    protected override void Awake()
    {
        previousButton?.OnClick.AddListener(Previous);
        nextButton?.OnClick.AddListener(Next);
        previewButton?.OnClick.AddListener(() => { if (Shown is { } s) preview?.Invoke(s); });
    }

    /// <summary>Reads the skin in use for the slot and points the page at it.</summary>
    public void Init()
    {
        _skins.Clear();
        var manager = SkinManager.Instance;
        switch (skinType)
        {
            case SkinType.UITheme:
                _onUse = manager.GetThemeOnUsData();
                _skins.AddRange(SkinManager.List(SkinType.UITheme));
                break;
            case SkinType.Gun:
                var gun = CurrentGun();
                _onUse = gun?.GetOnUseSkin();
                if (gun is not null && _onUse is not null) _skins.AddRange(gun.Skins);
                break;
            case SkinType.Wings:
                _onUse = manager.GetWingsOnUsData();
                _skins.AddRange(SkinManager.List(SkinType.Wings));
                break;
            case SkinType.Map:
                _onUse = manager.GetMapBgOnUseData();
                _skins.AddRange(SkinManager.List(SkinType.Map));
                break;
            default:
                _onUse = null;
                break;
        }
        _index = _onUse is null ? 0 : Math.Max(0, _skins.IndexOf(_onUse));
        Show();
    }

    public void Previous()
    {
        if (_index <= 0) return;
        _index--;
        Show();
    }

    public void Next()
    {
        if (_index >= _skins.Count - 1) return;
        _index++;
        Show();
    }

    /// <summary>Shows the page, then tries to equip what it shows.</summary>
    public void Show()
    {
        bool any = _onUse is not null;
        previousButton?.GameObject.SetActive(any && _index > 0);
        nextButton?.GameObject.SetActive(any && _index < _skins.Count - 1);
        var shown = Shown;
        if (title is not null) title.Text = SlotTitle();
        if (shown is not null && any)
        {
            if (icon is not null) icon.Sprite = SpriteOf(shown.GetIcon());
            if (skinName is not null) skinName.Text = shown.nameString;
        }
        else
        {
            var gun = CurrentGun();
            if (icon is not null) icon.Sprite = skinType == SkinType.Gun ? SpriteOf(gun?.GetIcon()) : null;
            if (skinName is not null) skinName.Text = skinType == SkinType.Gun ? GunTitle(gun) : "";
        }
        if (icon is not null) icon.Enabled = icon.Sprite is not null;
        previewButton?.GameObject.SetActive(any && shown is not null && shown.PreviewFrame.Count > 0);
        shop?.Bind(any ? shown : null, SlotTitle());
        EquipAttempt();
    }

    /// <summary>The slot's title: the gun's name for gun skins.</summary>
    public string SlotTitle() => skinType == SkinType.Gun && CurrentGun() is { } gun ? GunTitle(gun) : Loc.Get(Titlekey);

    /// <summary>A gun's shown name: its own text key, else the one its asset name gives.</summary>
    public static string GunTitle(GunData? gun)
    {
        return gun is null ? "" : AssetEntry<GunData>.NameOf(gun);
    }

    private void EquipAttempt()
    {
        lockImage?.GameObject.SetActive(false);
        var skin = Shown;
        if (_onUse is null || skin is null || skin.nSkinType != skinType) return;
        if (!SkinManager.IsUsable(skin))
        {
            lockImage?.GameObject.SetActive(true);
        }
        else
        {
            switch (skinType)
            {
                case SkinType.UITheme:
                    SkinManager.Instance.ChangeTheme(skin.theme);
                    break;
                case SkinType.Gun when CurrentGun() is { } gun:
                    Engine.Platform.Settings.SetInt(GunData.SkinOnUseKeyPrefix + gun.ID, skin.ID);
                    break;
                case SkinType.Wings:
                    Engine.Platform.Settings.SetInt(SkinManager.WingsKey, skin.ID);
                    break;
                case SkinType.Map:
                    Engine.Platform.Settings.SetInt(SkinManager.MapBgKey, skin.ID);
                    break;
            }
            _onUse = skin;
        }
        NotificationCenter.instance.PostNotification(SkinManager.SkinEquipUpdate, this, null);
    }

    /// <summary>The chosen gun; before one is chosen (the panel opened from the main menu), the last one used.</summary>
    public static GunData? CurrentGun()
    {
        if (Loadout.GunSelection is { } chosen) return chosen;
        if (!SaveSystem.IsLoaded || StaticDataManager.Instance is not { } statics) return null;
        return statics.GetStaticData<GunData>(SaveSystem.data.LsatUseGun) ?? statics.GunStaticDatas.OfType<GunData>().FirstOrDefault();
    }

    private static Engine.Rendering.Sprite? SpriteOf(string? name) =>
        !string.IsNullOrEmpty(name) && GameSprites.TryGet(name, out var s) ? s : null;
}
