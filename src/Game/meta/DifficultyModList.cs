using Lanternfall.Game.Core;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Meta;

/// <summary>The darkness levels: entry L is the modifier added at level L ("difficulty/DifficultyModList.json").</summary>
public sealed class DifficultyModList
{
    public const string AssetPath = "difficulty/DifficultyModList.json";

    /// <summary>The highest level offered in this edition.</summary>
    public int OpenMaxlV = 15;

    public List<DifficultyModifier> mods = new();

    public static DifficultyModList Default => GameContent.Load<DifficultyModList>(AssetPath);
}

/// <summary>
/// One level's modifier as authored: its kind (the modifier class name), its description and its figures. The
/// title's selector reads the description; the battle applies the figures by kind.
/// </summary>
public class DifficultyModifier
{
    public string type = nameof(DifficultyModifier);
    public LocalizedString descriptionStringID;

    public float additionalHPPercent;
    public float additionalSpeedPercent;
    public float additionalSpawnRatePercent;
    public int additionalDamage;
    public float cooldownReduction;
    public float xpReduction;
    public int amountToReduce;
    public float timeRemainingToActivate;

    /// <summary>The localised description with this modifier's figures in its placeholders (percentages as whole numbers).</summary>
    public string Description
    {
        get
        {
            string key = descriptionStringID.key ?? "";
            if (key.Length == 0) return "";
            static string Pct(float f) => MathF.Round(f * 100f).ToString(Loc.Culture);
            return type switch
            {
                "SmallEnemyHPModifier" or "EliteHPModifier" or "BossHPModifier" => Loc.Format(key, Pct(additionalHPPercent)),
                "SmallEnemySpeedModifier" or "EliteSpeedModifier" => Loc.Format(key, Pct(additionalSpeedPercent)),
                "SmallEnemySpawnModifier" => Loc.Format(key, Pct(additionalSpawnRatePercent)),
                "EliteDamageModifier" or "BossDamageModifier" => Loc.Format(key, additionalDamage),
                "BossCDRModifier" => Loc.Format(key, Pct(cooldownReduction)),
                "ReduceXPModifier" => Loc.Format(key, Pct(xpReduction)),
                "ReducePowerupChoicesModifier" => Loc.Format(key, amountToReduce),
                "EnemyDamageModifierAfterTime" => Loc.Format(key, MathF.Round(timeRemainingToActivate).ToString(Loc.Culture), additionalDamage),
                _ => Loc.Get(key),
            };
        }
    }
}
