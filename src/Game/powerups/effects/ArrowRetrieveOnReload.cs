/*
 * On reload, walks the shared list of retrieval points, spawns a returning arrow at each active
 * one, and releases the point to its pool. Init registers the arrow template that these spawns
 * use.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>A completed reload calls every spent arrow on the field back to the player, hurting what lies on the way.</summary>
public class ArrowRetrieveOnReload : GunEffect
{
    public Prefab? retrieveArrowTemplate;
    public float retrieveSpeed = 14f;

    protected override void Init() => RegisterTemplate(retrieveArrowTemplate, warm: WarmEffects);

    protected override void OnReload()
    {
        var p = Player;
        var pool = ObjectPooler.SharedInstance;
        if (p is null || pool is null || retrieveArrowTemplate is null) return;
        // Fractions are dropped, so 12.7 gun damage gives 12; with no gun it is 0.
        int damage = (int)MathF.Floor(p.gun?.damage ?? 0f);
        var points = ArrowRetrievalPoint.Points;
        // Runs backwards because a released point that gets disabled removes itself from this same
        // list, which would make a forward loop skip entries.
        for (int i = points.Count - 1; i >= 0; i--)
        {
            // Covers the list shrinking by more than one entry during a pass.
            if (i >= points.Count) continue;
            var point = points[i];
            if (!point.GameObject.ActiveInHierarchy) continue;
            var arrow = Spawn(retrieveArrowTemplate, point.Transform.Position);
            if (arrow is not null)
            {
                SetHarm(arrow, damage);
                arrow.Transform.SetParent(p.Transform, worldPositionStays: true);
                var back = arrow.GetComponent<ReturningArrow>();
                if (back is not null) back.speed = retrieveSpeed;
            }
            pool.Release(point.GameObject);
        }
    }
}
