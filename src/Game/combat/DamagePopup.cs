/*
 * Animates one number per life: Init resets the timer, position and scale of a reused object,
 * SetText fills the child renderer, and Update moves and scales it until the timer reaches
 * lifetime. Init must run on every reuse, since nothing here resets on enable.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// A pooled floating damage number: drifts up from a jittered start, swells during the first 30 % of its life and
/// returns to its pool when its lifetime (scaled time) is over.
/// </summary>
public class DamagePopup : Component
{
    public DamageNumberText? tmp;

    /// <summary>Seconds of scaled time.</summary>
    public float lifetime = 0.6f;

    public float timer;
    public Vector3 nextPos;
    public Vector3 originPos;

    public string Text => tmp?.Text ?? "";

    protected override void Awake()
    {
        tmp ??= GetComponentInChildren<DamageNumberText>(includeInactive: true);
    }

    public void Init()
    {
        timer = 0f;
        var p = Transform.Position;
        originPos = p + new Vector3(GameRandom.Range(-0.5f, 0.5f), GameRandom.Range(-0.5f, 0.5f), 0f);
        Transform.Position = originPos;
        nextPos = new Vector3(originPos.X + GameRandom.Range(-0.5f, 0.5f), originPos.Y + 0.5f, 0f);
        Transform.LocalScale = Vector3.One;
    }

    public void SetText(string text)
    {
        if (tmp is not null) tmp.Text = text;
    }

    protected override void Update()
    {
        if (timer < lifetime)
        {
            float dt = Time.DeltaTime;
            timer += dt;
            // Speed falls from 0.5 units per second to zero over the lifetime, about 0.15 units in
            // all for 0.6 s, so the number slows before reaching nextPos.
            float step = dt * (1f - timer / lifetime) * 0.5f;
            Transform.Position = MoveTowards(Transform.Position, nextPos, step);
            if (timer < 0.3f * lifetime)
            {
                // The divisor is in seconds: with a lifetime of 0.6 growth stops at 0.18 s, near
                // scale 1.6, which then holds until Init.
                float s = 1f + timer / 0.3f;
                Transform.LocalScale = new Vector3(s, s, s);
            }
            return;
        }
        var pooler = ObjectPooler.SharedInstance;
        if (pooler) pooler!.Release(GameObject);
        else GameObject.SetActive(false);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // The frame that passes lifetime gives a negative step, which must leave the position
        // alone.
        if (len <= maxStep || len == 0f || maxStep <= 0f) return maxStep <= 0f ? from : to;
        return from + d / len * maxStep;
    }
}
