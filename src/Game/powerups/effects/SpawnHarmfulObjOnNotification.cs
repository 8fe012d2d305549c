using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>On <see cref="notification"/>, a pooled damaging object where its argument object is, dealing a share of
/// the gun's damage. Observes from its start until it is disabled.</summary>
public class SpawnHarmfulObjOnNotification : CombatEffect
{
    public string notification = "";
    public Prefab? template;
    public float damageMultiplier = 1f;

    protected override string? Notification => notification.Length > 0 ? notification : null;

    protected override void Init() => RegisterTemplate(template, warm: WarmEffects);

    protected override void OnDisable() => OnDestroy();

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is GameObject at) Spawn(at.Transform.Position);
    }

    public void Spawn(Vector3 position)
    {
        var go = Spawn(template, position);
        if (go is null) return;
        SetHarm(go, (int)MathF.Floor((PlayerGun?.damage ?? 0f) * damageMultiplier));
        go.SetActive(true);
    }
}
