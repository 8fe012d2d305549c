using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A monster's steering data. Monsters do not think on their own: the scene's <see cref="AIController"/> steers
/// every registered one at once, from the late update after the monster is enabled until it is disabled.
/// </summary>
public class AIComponent : Component
{
    public MoveComponent2D? moveComponent;

    /// <summary>Top speed along the steering direction, units per second.</summary>
    public float baseMaxMoveSpeed;

    /// <summary>Units per second squared.</summary>
    public float baseAcceleration;

    /// <summary>Set by the boss spawner.</summary>
    public float specialCooldownMultiplier = 1f;

    public bool ignoreFlock;

    /// <summary>Turn to face the player instead of mirroring left and right.</summary>
    public bool rotateTowardsPlayer;

    public bool dontLookAtPlayer;
    public MonsterAni? ani;
    public AISpecial? specialSO;

    /// <summary>Squared distance to the player below which the special is used; −1: no range trigger.</summary>
    public float specialRangeSqr = -1f;

    public float specialCooldown;

    /// <summary>Seconds left before the next special; counts down only while in special mode.</summary>
    public float specialTimer;

    /// <summary>Where specials fire from.</summary>
    public Transform? specialPoint;

    public bool dontFaceDuringSpecial;

    /// <summary>The neighbour to push away from at the next steering step.</summary>
    public Transform? lastClosest;

    /// <summary>Held by the freeze system: no steering, no special countdown.</summary>
    public bool frozen;

    /// <summary>Hit points the player loses per contact, one change at a time; spawners scale it.</summary>
    public int damageToPlayer;

    /// <summary>The template's contact damage, copied into <see cref="damageToPlayer"/> on creation.</summary>
    public int baseDamageToPlayer = 1;

    public float maxMoveSpeed;
    public float acceleration;
    public bool IsInit;

    /// <summary>Radius of the monster's body for the neighbour query; from its circle collider when it has one.</summary>
    public float bodyRadius = DefaultBodyRadius;

    internal const float DefaultBodyRadius = 0.25f;

    /// <summary>Radius of the circle around the monster in which it looks for a neighbour to separate from; 0: the
    /// controller's <see cref="AIController.flockDistance"/>. Large bodies need more than that to see a neighbour
    /// before they overlap it.</summary>
    public float flockRadius;

    /// <summary>Strength of the push away from a neighbour, as a factor on <see cref="acceleration"/> (and on the top
    /// speed the first push step respects); 1 pushes as hard as the monster chases.</summary>
    public float separation = 1f;

    internal int _aiSlot = -1;
    internal AIController? _controller;
    internal bool _joinQueued;

    public float realSpecialCooldown => specialCooldownMultiplier * specialCooldown;

    protected override void Awake()
    {
        ani = GetComponent<MonsterAni>();
        moveComponent ??= GetComponent<MoveComponent2D>();
        maxMoveSpeed = baseMaxMoveSpeed;
        acceleration = baseAcceleration;
        damageToPlayer = baseDamageToPlayer;
        var body = GetComponent<CircleCollider2D>();
        if (body is not null)
        {
            var scale = Transform.LossyScale;
            bodyRadius = body.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    protected override void OnEnable()
    {
        specialTimer = 0f;
        AIController.QueueJoin(this);
    }

    // Joins the controller at its next late update, so a monster taken from its pool mid-frame is first steered a
    // frame later; queued rather than checked by every monster every frame.

    protected override void OnDisable()
    {
        _controller?.RemoveRegister(this);
        IsInit = false;
        lastClosest = null;
    }

    /// <summary>Returns the monster to its pool (called by its health on death).</summary>
    public void PoolRelease()
    {
        var pooler = ObjectPooler.SharedInstance;
        if (pooler) pooler!.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
