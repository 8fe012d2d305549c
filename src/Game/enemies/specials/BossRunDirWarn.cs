using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The warning before a dash: a bar in front of the dashing monster along the dash direction that fills from
/// <see cref="ProgressStartLen"/> to <see cref="ProgressEndLength"/> units over <see cref="windupTime"/> seconds of
/// game time. It follows its monster and goes away with it.
/// </summary>
public class BossRunDirWarn : Component
{
    public float Radius = 1.8f;
    public float ProgressEndLength = 2.9f;
    public float ProgressStartLen = 0.5f;

    /// <summary>The filling bar; its sprite is one unit long, so its x scale is its length.</summary>
    public SpriteRenderer? ProgressTrans;

    public Transform? target;
    public Vector2 dir;
    public float sliderTime;
    public float windupTime = 0.75f;

    public void SetTarget(Transform t, float x, float y)
    {
        target = t;
        dir = new Vector2(x, y);
        sliderTime = 0f;
        Place();
    }

    public void SetWindupTime(float time) => windupTime = time;

    protected override void Update()
    {
        if (target is null) return;
        if (target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
            else GameObject.SetActive(false);
            return;
        }
        sliderTime += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (target is null) return;
        var n = dir.LengthSquared() > 1e-8f ? Vector2.Normalize(dir) : Vector2.UnitY;
        Transform.Position = new Vector3(target.Position2D + n * Radius, 0f);
        Transform.Rotation = -MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);
        float k = windupTime > 0f ? Math.Clamp(sliderTime / windupTime, 0f, 1f) : 1f;
        float len = ProgressStartLen + (ProgressEndLength - ProgressStartLen) * k;
        var bar = ProgressTrans;
        if (bar is null) return;
        // Up is the dash direction; the bar grows from the monster's end toward the tip.
        bar.Transform.LocalPosition = new Vector3(0f, -(ProgressEndLength - len) / 2f, 0f);
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(len, s.Y, 1f);
    }

    protected override void OnDisable()
    {
        target = null;
        dir = Vector2.Zero;
        sliderTime = 0f;
    }
}
