using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The one rule that turns stat-change records into stat calls, and the refresh of what follows a stat (maximum
/// HP, hero size, pickup range, vision range). Powerups apply every entry; buffs skip negative fractions, because
/// a buff must come off exactly as it went on.
/// </summary>
public static class StatChangeRule
{
    public const string PickupperTag = "Pickupper";
    public const string PlayerVisionTag = "PlayerVision";

    public static void Apply(PlayerController player, IReadOnlyList<StatChange> changes, bool asBuff)
    {
        for (int i = 0; i < changes.Count; i++) Apply(player, changes[i], asBuff, sign: 1);
    }

    /// <summary>One entry; <paramref name="sign"/> −1 undoes a buff's entry.</summary>
    public static void Apply(PlayerController player, in StatChange c, bool asBuff, int sign)
    {
        var stat = player.stats[c.type];
        if (c.isFlatMod) stat.AddFlatBonus(sign * c.flatValue);
        else if (c.value > 0) stat.AddMultiplierBonus(sign * c.value);
        else if (c.value < 0)
        {
            if (asBuff) return;
            stat.AddMultiplierReduction(1f + c.value);
        }
        Refresh(player, c.type, lowerBoundOne: !asBuff);
    }

    public static void Refresh(PlayerController player, StatType type, bool lowerBoundOne)
    {
        switch (type)
        {
            case StatType.MaxHP:
                var health = player.playerHealth;
                if (health is null) return;
                int max = (int)MathF.Floor(player.stats[StatType.MaxHP].Modify(player.loadedCharacter.startHP));
                health.maxHP = lowerBoundOne ? Math.Max(1, max) : max;
                break;
            case StatType.CharacterSize:
                player.UpdateScale();
                break;
            case StatType.PickupRange:
                ScaleTagged(PickupperTag, player.stats[StatType.PickupRange].Modify(1f));
                break;
            case StatType.VisionRange:
                ScaleTagged(PlayerVisionTag, player.stats[StatType.VisionRange].Modify(1f));
                break;
        }
    }

    private static void ScaleTagged(string tag, float s)
    {
        var go = GameObject.FindWithTag(tag);
        if (go is not null) go.Transform.LocalScale = new Vector3(s, s, s);
    }
}
