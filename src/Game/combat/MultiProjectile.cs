using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// An area bullet that strikes once: at its first test it hits every monster inside its circle (up to 30) and never
/// again in that life, whether or not it found anything. Its pierce and bounce counts still run down per monster.
/// </summary>
public class MultiProjectile : Projectile
{
    public const int MaxTargets = 30;

    public readonly Collider2D?[] collider2Ds = new Collider2D?[MaxTargets];
    public bool isTrigger;
    public bool isBulletChangeTrigger;


    [ProcessConstant("a mask of layer numbers, which the game's layer names fix")]
    private static int s_changeMask = -1;

    protected override void OnEnable()
    {
        base.OnEnable();
        Array.Clear(collider2Ds);
        isTrigger = false;
        isBulletChangeTrigger = false;
    }

    public override void CheckTrigger(Vector2 pos, float s)
    {
        if (s_changeMask < 0) s_changeMask = 1 << TagLayerUtil.VisibleInFogBulletChangeLayer;
        var changer = Physics2D.OverlapCircle(pos, s, s_changeMask);
        if (!isBulletChangeTrigger && changer is not null)
        {
            isBulletChangeTrigger = true;
            ApplyBulletChange(changer.GameObject);
            return;
        }
        if (isTrigger) return;

        int n = Physics2D.OverlapCircleAll(pos, s, collider2Ds, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        for (int i = 0; i < n; i++)
        {
            var go = collider2Ds[i]!.GameObject;
            var h = go.GetComponent<Health>();
            if (h is null)
            {
                EngineLog.Error("Health == null:" + go.Name);
                continue;
            }
            OnTargetHit(go, h);
            RunTriggers(go, h);
        }
        isTrigger = true;
    }
}
