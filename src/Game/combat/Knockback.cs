using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Replaces a monster's velocity with a push away from the source. Drag slows the push and the monster's own
/// steering brings it back; objects whose mover is <c>knockbackImmune</c> are left alone.
/// </summary>
public partial class Knockback : Component, IColliderTrigger
{
    /// <summary>Editor label; not consulted.</summary>
    public string hitTag = "";

    public float knockbackForce;

    /// <summary>The source's own mover, when it moves (a bullet): the push follows its velocity before the hit.</summary>
    public MoveComponent2D? myMove;

    protected override void Awake()
    {
        myMove ??= GetComponent<MoveComponent2D>();
    }

    public void OnTargetHit(GameObject go, Health? health)
    {
        if (!TagLayerUtil.IsMonsterLayer(go.Layer)) return;
        var move = health is not null && ReferenceEquals(health.GameObject, go) ? health.Mover : go.GetComponent<MoveComponent2D>();
        if (move is null || move.knockbackImmune) return;
        // A source at rest (a mover that has not moved yet) pushes away from itself like a still one.
        var dir = myMove is not null && myMove.vectorLastFrame != Vector2.Zero
            ? myMove.vectorLastFrame
            : go.Transform.Position2D - Transform.Position2D;
        float len = dir.Length();
        move.vector = len > 0f ? dir / len * knockbackForce : Vector2.Zero;
    }
}
