using System.Text.Json.Serialization;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;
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
/// One level's modifier as authored ("type" names the class). Shared by every run: the operations write into the
/// battle's spawners and controller and keep nothing themselves. The base, level 0, adds nothing.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(DifficultyModifier), nameof(DifficultyModifier))]
[JsonDerivedType(typeof(SmallEnemyHPModifier), nameof(SmallEnemyHPModifier))]
[JsonDerivedType(typeof(SmallEnemySpeedModifier), nameof(SmallEnemySpeedModifier))]
[JsonDerivedType(typeof(SmallEnemySpawnModifier), nameof(SmallEnemySpawnModifier))]
[JsonDerivedType(typeof(EliteHPModifier), nameof(EliteHPModifier))]
[JsonDerivedType(typeof(EliteSpeedModifier), nameof(EliteSpeedModifier))]
[JsonDerivedType(typeof(EliteDamageModifier), nameof(EliteDamageModifier))]
[JsonDerivedType(typeof(BossHPModifier), nameof(BossHPModifier))]
[JsonDerivedType(typeof(BossDamageModifier), nameof(BossDamageModifier))]
[JsonDerivedType(typeof(BossCDRModifier), nameof(BossCDRModifier))]
[JsonDerivedType(typeof(ReduceXPModifier), nameof(ReduceXPModifier))]
[JsonDerivedType(typeof(ReducePowerupChoicesModifier), nameof(ReducePowerupChoicesModifier))]
[JsonDerivedType(typeof(EnemyDamageModifierAfterTime), nameof(EnemyDamageModifierAfterTime))]
public class DifficultyModifier
{
    public LocalizedString descriptionStringID;

    public virtual void ModifyHordeSpawner(HordeSpawner hordeSpawner) { }

    public virtual void ModifyBossSpawner(BossSpawner bossSpawner) { }

    public virtual void ModifyGame(GameController? gameController, PlayerXP? playerXP) { }

    /// <summary>The figures the description's placeholders take, in order.</summary>
    protected virtual object[] DescriptionArgs => Array.Empty<object>();

    /// <summary>What this modifier changed, for the run summary (field name → value).</summary>
    public virtual (string Field, double Value) Figure => ("none", 0);

    /// <summary>The localised description with this modifier's figures in its placeholders (percentages as whole numbers).</summary>
    [JsonIgnore]
    public string Description
    {
        get
        {
            string key = descriptionStringID.key ?? "";
            if (key.Length == 0) return "";
            var args = DescriptionArgs;
            return args.Length == 0 ? Loc.Get(key) : Loc.Format(key, args);
        }
    }

    protected static string Pct(float f) => MathF.Round(f * 100f).ToString(Loc.Culture);
}
