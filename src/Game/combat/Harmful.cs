using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// The damage a bullet, explosion or hazard deals to a monster: one hit per bullet test or physics contact. Never
/// hurts the player. Monsters with the bullet-damage-reduction affix take half.
/// </summary>
public partial class Harmful : Component, IColliderTrigger
{
    /// <summary>Editor label; not consulted.</summary>
    public string hitTag = "";

    public int damageAmount;

    /// <summary>Whom the hits are credited to in this life, when not this object (a summon firing pooled gun
    /// bullets); cleared each time the object is enabled.</summary>
    public string? sourceName;

    public string SourceName => sourceName ?? Name;

    protected override void OnEnable() => sourceName = null;

    public virtual void OnTargetHit(GameObject go, Health? health)
    {
        if (health is null || health.IsPlayer) return;
        int damage = damageAmount;
        var affix = ReferenceEquals(health.GameObject, go) ? health.Affix : go.GetComponent<Affix>();
        if (affix is not null && affix.IsHave(EnumAffix.BulletDamageReduction)) damage = damageAmount / 2;
        var previous = DamageSource.Push(SourceName);
        health.HPChange(-damage);
        DamageSource.Pop(previous);

        if (Log.IsGM && CombatFeedback.ReportHit is { } report)
        {
            var victim = go.Name == "Harmful" && go.Transform.Parent is { } parent ? parent.GameObject.Name : go.Name;
            report(victim, SourceName, damage, health.HP);
        }
    }
}
