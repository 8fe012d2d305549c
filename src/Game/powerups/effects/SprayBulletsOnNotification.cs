using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>On <see cref="notification"/>, a ring of piercing bullets from its argument object. Observes from its start
/// until it is disabled.</summary>
public class SprayBulletsOnNotification : CombatEffect
{
    public string notification = "";
    public int numOfBullets = 6;
    public float damageMultiplier = 0.5f;

    protected override string? Notification => notification.Length > 0 ? notification : null;

    protected override void OnDisable() => OnDestroy();

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject at || numOfBullets <= 0) return;
        var r = GunRecipe();
        r.knockback *= 0.1f;
        r.piercing += 1;
        var start = RandomDirection();
        var from = at.Transform.Position;
        for (int i = 0; i < numOfBullets; i++)
            Fire(r, Projectile.Rotate(start, i * 360f / numOfBullets), from, damageMultiplier, secondary: true);
    }
}
