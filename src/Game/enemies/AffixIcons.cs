using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Enemies;

/// <summary>The badge each affix shows over an endless boss, from the game's sprite set.</summary>
public static class AffixIcons
{
    public static string SpriteName(EnumAffix affix) => affix switch
    {
        EnumAffix.Fire => "affix_fire",
        EnumAffix.Thunder => "affix_thunder",
        EnumAffix.Ice => "affix_ice",
        _ => "affix_armor",
    };

    /// <summary>One entry per affix; without the sprite set (monsters drawn as boxes) the icons stay empty.</summary>
    public static AffixeConfig[] Configs()
    {
        var all = Enum.GetValues<EnumAffix>();
        var configs = new AffixeConfig[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            Sprite? icon = null;
            if (MonsterTemplates.Frames is not null && GameSprites.TryGet(SpriteName(all[i]), out var s)) icon = s;
            configs[i] = new AffixeConfig { EAffix = all[i], icon = icon };
        }
        return configs;
    }
}
