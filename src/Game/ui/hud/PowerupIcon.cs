using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// A powerup's icon on the background of its stage (starting, middle, final) and, for powerups that can be taken
/// more than once, "Lv." and the level it had when bound.
/// </summary>
public class PowerupIcon : DataUIBinding<Powerup>
{
    /// <summary>Backgrounds by stage: 0 starting, 1 middle, 2 final or no tree.</summary>
    public Sprite?[] SptBgs = new Sprite?[3];
    public Image? bg;
    public Image? icon;
    public Label? lvTMP;
    public bool ShowPowerupLv = true;

    /// <summary>Tints standing in for missing background sprites.</summary>
    [ProcessConstant("colours fixed in code")]
    public static readonly Color32[] StageTints = { new(92, 150, 110), new(96, 120, 190), new(210, 160, 70) };

    public override void Refresh()
    {
        var p = data;
        if (p is null)
        {
            if (icon is not null) icon.Sprite = null;
            if (lvTMP is not null) lvTMP.Text = "";
            return;
        }
        int stage = Math.Clamp(p.Stage, 0, 2);
        if (bg is not null)
        {
            var s = stage < SptBgs.Length ? SptBgs[stage] : null;
            if (s is not null) bg.Sprite = s;
            bg.Color = StageTints[stage];
        }
        if (icon is not null) icon.Sprite = p.icon;
        if (lvTMP is not null)
        {
            // The level applied last (the powerup already counts the next one).
            int max = p.OnSelectMaxLv;
            if (ShowPowerupLv && max >= 2) lvTMP.SetNumber(Math.Clamp(p.PowerupLevel - 1, 1, max), "Lv.");
            else lvTMP.Text = "";
        }
    }

    /// <summary>The icon template: a stage-tinted frame, the picture and a small level text at its foot.</summary>
    public static Prefab Template(float size, bool showLevel = true, bool clickable = false) => new("PowerupIcon", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var bg = go.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.Inset;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 1;
        bg.RaycastTarget = clickable;
        var icon = UIFactory.Image(rt, "Icon", new Vector2(size - 6, size - 6));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(3, 3, 3, 3);
        var lv = UIFactory.Label(rt, "", Math.Max(10, size * 0.3f), TextAlignment.LowerRight, new Vector2(size, size * 0.4f));
        lv.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, size * 0.4f));
        lv.Color = GameUISkin.Parchment;
        var p = go.AddComponent<PowerupIcon>();
        p.bg = bg;
        p.icon = icon;
        p.lvTMP = lv;
        p.ShowPowerupLv = showLevel;
    });
}
