using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The affixes of a monster (endless-mode bosses) and their icons, laid out as a centred row under
/// <see cref="iconParent"/>. Cleared when the monster is disabled, so a pooled boss comes back without any.
/// </summary>
public class Affix : Component
{
    public const float IconSpacing = 0.5f;
    public const float IconSize = 1f;

    public AffixeConfig[] AffixeConfig = Array.Empty<AffixeConfig>();
    public Transform? iconParent;

    /// <summary>Template of one icon; its sprite renderer shows the affix's sprite.</summary>
    public Prefab? iconTemplate;

    public List<EnumAffix> AffixeList = new();

    // The health asks for its affixes on every bullet hit; it keeps the answer it found when it woke.
    protected override void Awake()
    {
        if (GetComponent<Lanternfall.Game.Combat.Health>() is { } health) health.Affix = this;
    }

    public void AddAffixe(EnumAffix affix)
    {
        AffixeList.Add(affix);
        if (iconTemplate is null || iconParent is null) return;

        Sprite? sprite = null;
        foreach (var c in AffixeConfig)
        {
            if (c is not null && c.EAffix == affix)
            {
                sprite = c.icon;
                break;
            }
        }
        var icon = Instantiate(iconTemplate, iconParent);
        var sr = icon.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sr is not null) sr.Sprite = sprite;
        icon.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        icon.SetActive(true);
        LayOut();
    }

    public bool IsHave(EnumAffix affix) => AffixeList.Contains(affix);

    public void ClearAffixe()
    {
        AffixeList.Clear();
        if (iconParent is null) return;
        for (int i = iconParent.ChildCount - 1; i >= 0; i--)
        {
            var child = iconParent.GetChild(i);
            child.SetParent(null);
            Destroy(child.GameObject);
        }
    }

    protected override void OnDisable() => ClearAffixe();

    private void LayOut()
    {
        int n = iconParent!.ChildCount;
        float width = n * IconSize + (n - 1) * IconSpacing;
        for (int i = 0; i < n; i++)
        {
            float x = i * (IconSize + IconSpacing) + IconSize / 2f - width / 2f;
            iconParent.GetChild(i).LocalPosition = new Vector3(x, 0f, 0f);
        }
    }
}
