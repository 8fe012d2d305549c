/*
 * Keeps a row of three icons above a button in step with the gun, wings and map background in use.
 * Attach builds the row, adds the component to the button and hands it the images. Refresh then
 * runs on each enable and on each SkinEquipUpdate, which SkinEquipItem posts after an equip
 * attempt, and reads the choices anew.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.UI.Skins;

/// <summary>The map choice's skin button's summary: the chosen gun in its skin, the wings and the map background in
/// use, refreshed on every equip and whenever the button shows.</summary>
public class SkinEquipBtn : Component
{
    public Image? gunIcon, wingsIcon, mapIcon;

    /// <summary>
    /// Held in a field so that OnDestroy removes the very delegate Awake added; a second lambda
    /// written there would not match it.
    /// </summary>
    private readonly Action<object?, object?> _onEquip;

    public SkinEquipBtn() => _onEquip = (_, _) => Refresh();

    protected override void Awake() => NotificationCenter.instance.AddObserver(_onEquip, SkinManager.SkinEquipUpdate);

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => NotificationCenter.instance.RemoveObserver(_onEquip, SkinManager.SkinEquipUpdate);

    public void Refresh()
    {
        var gun = SkinEquipItem.CurrentGun();
        // A gun with no skin in use, or a skin whose icon is null, falls back to the gun's own
        // icon.
        Show(gunIcon, gun?.GetOnUseSkin()?.GetIcon() ?? gun?.GetIcon());
        Show(wingsIcon, SkinManager.Instance.GetWingsOnUsData()?.GetIcon());
        Show(mapIcon, SkinManager.Instance.GetMapBgOnUseData()?.GetIcon());
    }

    private static void Show(Image? image, string? sprite)
    {
        if (image is null) return;
        // An empty or unknown sprite name clears and disables the image, so its well stays but
        // looks empty.
        image.Sprite = !string.IsNullOrEmpty(sprite) && GameSprites.TryGet(sprite, out var s) ? s : null;
        image.Enabled = image.Sprite is not null;
    }

    /// <summary>Adds the three icons in a row above <paramref name="button"/>.</summary>
    public static SkinEquipBtn Attach(Button button)
    {
        var rt = button.RectTransform;
        var row = UIFactory.Object(rt, "SkinIcons", new Vector2(156, 44));
        row.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(156, 44));
        var c = button.GameObject.AddComponent<SkinEquipBtn>();
        Image Icon(float x)
        {
            var well = UIFactory.Image(row, "Well", new Vector2(48, 44), GameUIFactory.Skin.Inset);
            well.Type = ImageType.Sliced;
            well.BorderScale = GameUISkin.BorderScale;
            well.RaycastTarget = false;
            GameUIFactory.Place(well, x, 22);
            var img = UIFactory.Image(well.RectTransform, "Icon", new Vector2(40, 36));
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            return img;
        }
        // Wells 48 wide centred at 26, 78 and 130 cover 2–50, 54–102 and 106–154 of the 156-wide
        // row.
        c.gunIcon = Icon(26);
        c.wingsIcon = Icon(78);
        c.mapIcon = Icon(130);
        return c;
    }
}
