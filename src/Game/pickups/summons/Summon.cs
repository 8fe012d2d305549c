using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// An ally of the player, identified by its kind (<see cref="SummonTypeID"/>). Its damage is scaled by the player's
/// summon-damage stat and its cooldowns and speeds by the summon-attack-speed stat, both read at the moment of use.
/// On start it detaches from its parent when <see cref="dontParent"/> is set, then runs <see cref="Init"/>.
/// </summary>
public class Summon : Component, ISummon
{
    /// <summary>The physics layer of the allies' contact colliders: it meets only monsters.</summary>
    public const string LayerName = "Summon";

    public string SummonTypeID { get; set; } = "";

    public bool dontParent;

    /// <summary>The player's summon-damage stat, or none outside a battle.</summary>
    public StatMod? summonDamageMod => PlayerController.Instance?.stats[StatType.SummonDamage];

    public StatMod? summonAtkSpdMod => PlayerController.Instance?.stats[StatType.SummonAttackSpeed];

    /// <summary>The value scaled by summon damage.</summary>
    public float ScaleDamage(float value) => summonDamageMod?.Modify(value) ?? value;

    /// <summary>The value scaled by summon attack speed (speeds).</summary>
    public float ScaleSpeed(float value) => summonAtkSpdMod?.Modify(value) ?? value;

    /// <summary>The value inverse-scaled by summon attack speed (cooldowns).</summary>
    public float InverseSpeed(float value) => summonAtkSpdMod?.ModifyInverse(value) ?? value;

    // Pooled allies live outside the player's hierarchy; the roster is how powerups find every live one.
    protected override void OnEnable() => SummonRoster.Join(this);

    protected override void OnDisable() => SummonRoster.Leave(this);

    protected override void Start()
    {
        if (dontParent && Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        Init();
    }

    public virtual void Init() { }
}
