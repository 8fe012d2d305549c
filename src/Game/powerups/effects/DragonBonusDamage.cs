using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups;

/// <summary>With a dragon summon under the player, every impact on a monster also costs it a share of the dragon's
/// damage. Without a dragon nothing happens.</summary>
public class DragonBonusDamage : CombatEffect
{
    public const string DragonTypeID = "Dragon";

    public float percentOfDragonsDamage = 0.2f;

    private IShootingSummon? _dragon;
    private readonly List<IShootingSummon> _found = new();

    protected override string Notification => Projectile.ImpactEvent;

    protected override void Init()
    {
        var p = Player;
        if (p is null) return;
        _found.Clear();
        p.GameObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var s in _found)
        {
            if (s.SummonTypeID != DragonTypeID) continue;
            _dragon = s;
            break;
        }
        _found.Clear();
    }

    protected override void OnNotified(object? sender, object? arg)
    {
        if (_dragon is null || arg is not GameObject hit || hit.Layer == TagLayerUtil.PlayerLayer) return;
        var source = Combat.DamageSource.Push("dragon");
        hit.GetComponent<Health>()?.HPChange(-(int)MathF.Floor(percentOfDragonsDamage * _dragon.baseDamage));
        Combat.DamageSource.Pop(source);
    }
}
