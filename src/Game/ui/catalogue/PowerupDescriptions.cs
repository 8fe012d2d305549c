using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.UI.Catalogue;

/// <summary>A powerup tree's four pictures: starting, left, right and final.</summary>
public class PowerupTreeUI : DataUIBinding<PowerupTreeUIData>
{
    /// <summary>Starting, left, right, final.</summary>
    public PowerupIcon?[] icons = new PowerupIcon?[4];

    public override void Refresh()
    {
        var d = data;
        Set(0, d?.startingPowerup);
        Set(1, d?.leftPowerup);
        Set(2, d?.rightPowerup);
        Set(3, d?.finalPowerup);
    }

    private void Set(int i, Powerup? p)
    {
        var icon = i < icons.Length ? icons[i] : null;
        if (icon is null) return;
        icon.GameObject.SetActive(p is not null);
        if (p is not null) icon.data = p;
    }

    /// <summary>Four icons in a diamond (start at the foot, the two branches, the final at the top).</summary>
    public static PowerupTreeUI Create(RectTransform parent, float size, float spread, bool clickable)
    {
        var rt = UIFactory.Object(parent, "PowerupTreeUI", new Vector2(spread * 2 + size, spread * 2 + size));
        var tree = rt.GameObject.AddComponent<PowerupTreeUI>();
        Vector2[] at = { new(0, -spread), new(-spread, 0), new(spread, 0), new(0, spread) };
        var template = PowerupIcon.Template(size, showLevel: false, clickable: clickable);
        for (int i = 0; i < 4; i++)
        {
            var go = Instantiate(template, rt.Transform);
            go.GetComponent<RectTransform>()!.AnchoredPosition = at[i];
            tree.icons[i] = go.GetComponent<PowerupIcon>();
        }
        return tree;
    }
}

/// <summary>The shared description of the catalogue (and of choice cards): icon, name, description, the tree the
/// powerup grows in (hidden when it has none) and the triple tip while the generator offers triples.</summary>
public class PowerupDescription : DataUIBinding<Powerup>
{
    public Image? icon;
    public Label? nameTMP;
    public Label? descriptionTMP;
    public PowerupTreeUI? treeUI;
    public GameObject? TripleTips;

    /// <summary>For a synergy: what it needs, the names joined by " + ".</summary>
    public Label? prereqTMP;

    public override void Refresh()
    {
        var p = data;
        if (icon is not null)
        {
            icon.Sprite = p?.icon;
            icon.Enabled = p is not null;
        }
        if (nameTMP is not null) nameTMP.Text = p?.nameStringID.Value ?? "";
        if (descriptionTMP is not null) descriptionTMP.Text = p?.description ?? "";
        if (prereqTMP is not null) prereqTMP.Text = p is { prereqs.Count: > 0 } ? SynergyDescription.PrereqText(p) : "";
        if (treeUI is not null)
        {
            var tree = p?.powerupTreeUIData;
            treeUI.GameObject.SetActive(tree is not null);
            if (tree is not null) treeUI.data = tree;
        }
        TripleTips?.SetActive(p is not null && PowerupGenerator.Instance is { } g && g && g.IsOnTriple);
    }
}

/// <summary>A synergy: icon, name, description, and its prerequisites' names joined by " + ".</summary>
public class SynergyDescription : DataUIBinding<Powerup>
{
    public const string Joiner = " + ";

    public Image? icon;
    public Label? nameTMP;
    public Label? descriptionTMP;
    public Label? prereqTMP;

    public override void Refresh()
    {
        var p = data;
        if (icon is not null)
        {
            icon.Sprite = p?.icon;
            icon.Enabled = p is not null;
        }
        if (nameTMP is not null) nameTMP.Text = p?.nameStringID.Value ?? "";
        if (descriptionTMP is not null) descriptionTMP.Text = p?.description ?? "";
        if (prereqTMP is not null) prereqTMP.Text = p is null ? "" : PrereqText(p);
    }

    public static string PrereqText(Powerup p) => string.Join(Joiner, p.prereqs.Select(q => q.nameStringID.Value));
}

/// <summary>The properties a powerup widget shows.</summary>
public sealed class PowerupProperties
{
    public Powerup? powerup;
}

/// <summary>A small panel showing one powerup's icon, name and description (each only where the widget has it).</summary>
public class PowerupWidget : Widget<PowerupProperties>
{
    public Image? icon;
    public Label? nameTMP;
    public Label? descriptionTMP;

    public override void SetProperties(PowerupProperties properties)
    {
        var p = properties.powerup;
        if (icon is not null) icon.Sprite = p?.icon;
        if (nameTMP is not null) nameTMP.Text = p?.nameStringID.Value ?? "";
        if (descriptionTMP is not null) descriptionTMP.Text = p?.description ?? "";
    }
}
