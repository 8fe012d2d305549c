using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>What the steering reads and writes of one monster every steering frame: the component's own copy while
/// it is not registered, the controller's slot (walked in one contiguous pass) while it is.</summary>
internal struct SteerData
{
    public float MaxMoveSpeed;
    public float Acceleration;
    public float Separation;
    public float FlockRadius;
    public float BodyRadius;
    public float SpecialTimer;
    public float SpecialRangeSqr;
    public bool Frozen;
    public bool IgnoreFlock;
    public bool RotateTowardsPlayer;
    public bool DontLookAtPlayer;
    public bool DontFaceDuringSpecial;
    public Transform? LastClosest;

    public static SteerData Initial => new()
    {
        Separation = 1f,
        BodyRadius = AIComponent.DefaultBodyRadius,
        SpecialRangeSqr = -1f,
    };
}

/// <summary>
/// A monster's steering data. Monsters do not think on their own: the scene's <see cref="AIController"/> steers
/// every registered one at once, from the late update after the monster is enabled until it is disabled. While
/// registered, the values the steering reads every frame live in the controller's slot array; the members below
/// read and write that slot, or the component's own copy otherwise.
/// </summary>
public class AIComponent : Component
{
    // Current while not registered; copied into the slot on registration and back on removal.
    internal SteerData _own = SteerData.Initial;

    internal AIController? _controller;
    internal int _handle = -1;
    internal bool _joinQueued;
    private MoveComponent2D? _moveComponent;

    internal ref SteerData Data
    {
        get
        {
            var c = _controller;
            if (c is not null) return ref c.DataOf(_handle);
            return ref _own;
        }
    }

    public MoveComponent2D? moveComponent
    {
        get => _moveComponent;
        set
        {
            _moveComponent = value;
            _controller?.MoverChanged(this);
        }
    }

    /// <summary>Top speed along the steering direction, units per second.</summary>
    public float baseMaxMoveSpeed;

    /// <summary>Units per second squared.</summary>
    public float baseAcceleration;

    /// <summary>Set by the boss spawner.</summary>
    public float specialCooldownMultiplier = 1f;

    public bool ignoreFlock
    {
        get => Data.IgnoreFlock;
        set => Data.IgnoreFlock = value;
    }

    /// <summary>Turn to face the player instead of mirroring left and right.</summary>
    public bool rotateTowardsPlayer
    {
        get => Data.RotateTowardsPlayer;
        set => Data.RotateTowardsPlayer = value;
    }

    public bool dontLookAtPlayer
    {
        get => Data.DontLookAtPlayer;
        set => Data.DontLookAtPlayer = value;
    }

    public MonsterAni? ani;
    public AISpecial? specialSO;

    /// <summary>Squared distance to the player below which the special is used; −1: no range trigger.</summary>
    public float specialRangeSqr
    {
        get => Data.SpecialRangeSqr;
        set => Data.SpecialRangeSqr = value;
    }

    public float specialCooldown;

    /// <summary>Seconds left before the next special; counts down only while in special mode.</summary>
    public float specialTimer
    {
        get => Data.SpecialTimer;
        set => Data.SpecialTimer = value;
    }

    /// <summary>Where specials fire from.</summary>
    public Transform? specialPoint;

    public bool dontFaceDuringSpecial
    {
        get => Data.DontFaceDuringSpecial;
        set => Data.DontFaceDuringSpecial = value;
    }

    /// <summary>The neighbour to push away from at the next steering step.</summary>
    public Transform? lastClosest
    {
        get => Data.LastClosest;
        set => Data.LastClosest = value;
    }

    /// <summary>Held by the freeze system: no steering, no special countdown.</summary>
    public bool frozen
    {
        get => Data.Frozen;
        set => Data.Frozen = value;
    }

    /// <summary>Hit points the player loses per contact, one change at a time; spawners scale it.</summary>
    public int damageToPlayer;

    /// <summary>The template's contact damage, copied into <see cref="damageToPlayer"/> on creation.</summary>
    public int baseDamageToPlayer = 1;

    public float maxMoveSpeed
    {
        get => Data.MaxMoveSpeed;
        set => Data.MaxMoveSpeed = value;
    }

    public float acceleration
    {
        get => Data.Acceleration;
        set => Data.Acceleration = value;
    }

    public bool IsInit;

    /// <summary>Radius of the monster's body for the neighbour query; from its circle collider when it has one.</summary>
    public float bodyRadius
    {
        get => Data.BodyRadius;
        set => Data.BodyRadius = value;
    }

    internal const float DefaultBodyRadius = 0.25f;

    /// <summary>Radius of the circle around the monster in which it looks for a neighbour to separate from; 0: the
    /// controller's <see cref="AIController.flockDistance"/>. Large bodies need more than that to see a neighbour
    /// before they overlap it.</summary>
    public float flockRadius
    {
        get => Data.FlockRadius;
        set => Data.FlockRadius = value;
    }

    /// <summary>Strength of the push away from a neighbour, as a factor on <see cref="acceleration"/> (and on the top
    /// speed the first push step respects); 1 pushes as hard as the monster chases.</summary>
    public float separation
    {
        get => Data.Separation;
        set => Data.Separation = value;
    }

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

    // Joins the controller at its next late update, so a monster taken from its pool mid-frame is first steered a
    // frame later; queued rather than checked by every monster every frame.
    protected override void OnEnable()
    {
        specialTimer = 0f;
        AIController.QueueJoin(this);
    }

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
