using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Steers every live monster of the battle scene at once, every third frame with the scaled time of those three
/// frames: chase the player up to top speed, push away from one overlapping neighbour, use specials on their
/// cooldown, or flee once the player has died (<see cref="playerRepel"/>). Velocities only: the movement system
/// moves the monsters every physics step. Allocation-free; neighbours come from a grid rebuilt per steering frame.
/// </summary>
public class AIController : Component
{
    private const float Rad2Deg = 57.29578f;
    private static readonly Vector3 FaceLeft = new(-1f, 1f, 0f);
    private static readonly Vector3 FaceRight = new(1f, 1f, 0f);

    private static readonly HostLocal<AIController?> s_sharedInstance = new();

    public static AIController? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }

    private static readonly HostLocal<bool> s_gmStopAIMove = new();

    // Monsters enabled since the controller's last late update, in the order they were enabled.
    private static readonly HostLocal<List<AIComponent>> s_joining = new(static () => new List<AIComponent>(1024));

    /// <summary>Developer switch of flagged builds: monsters stand still while set.</summary>
    public static bool gmStopAIMove { get => s_gmStopAIMove.Value; set => s_gmStopAIMove.Value = value; }

    /// <summary>Set by the player-dead state: every monster accelerates away from the player for the rest of the run.</summary>
    public bool playerRepel;

    public Transform? followTransform;
    public float flockDistance = 0.4f;

    /// <summary>Registered monsters in registration order; a removed monster leaves a null until the list is squeezed
    /// (at a steering frame, once the holes are a good share).</summary>
    public List<AIComponent?> aiComponents = new(1024);

    public int _frame;
    public float dtTime;

    /// <summary>Physics mask of the layer "Monster": only monsters on it flock.</summary>
    public int layer;

    private int _holes;
    private bool _steering;
    // Ordinary bodies and the few large ones (bosses, golems, elites) apart: a query's reach covers the largest body
    // of the grid it searches, so one grid for all would make every query search as far as a boss's reach.
    private readonly NeighbourGrid _grid = new();
    private readonly NeighbourGrid _bigGrid = new();
    private const float SmallBody = 0.35f;
    private Vector2[] _positions = new Vector2[1024];

    // Per steering frame and list index: gone (inactive), live, or live and flocking (on the layer "Monster").
    private byte[] _state = new byte[1024];
    private const byte Gone = 0, Live = 1, Flocks = 2;

    public int aiCout => aiComponents.Count - _holes;

    protected override void Awake()
    {
        // Monsters steered by a controller this one replaces join it instead.
        if (SharedInstance is { } old && old != this)
            foreach (var ai in old.aiComponents)
                if (ai is not null && ai.IsActiveAndEnabled) QueueJoin(ai);
        SharedInstance = this;
        flockDistance = 0.4f;
        layer = 1 << TagLayerUtil.MonsterLayer;
    }

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
    }

    internal static void QueueJoin(AIComponent ai)
    {
        if (ai._joinQueued) return;
        ai._joinQueued = true;
        s_joining.Value.Add(ai);
    }

    protected override void LateUpdate()
    {
        if (SharedInstance != this) return;
        var joining = s_joining.Value;
        for (int i = 0; i < joining.Count; i++)
        {
            var ai = joining[i];
            if (!ai._joinQueued) continue;
            ai._joinQueued = false;
            if (!ai.IsActiveAndEnabled) continue;
            Register(ai);
            ai.IsInit = true;
        }
        joining.Clear();
    }

    public void Register(AIComponent ai)
    {
        if (ai._aiSlot >= 0 && ai._controller == this) return;
        ai._controller?.RemoveRegister(ai);
        ai._aiSlot = aiComponents.Count;
        ai._controller = this;
        aiComponents.Add(ai);
    }

    public void RemoveRegister(AIComponent ai)
    {
        if (ai._controller != this || ai._aiSlot < 0) return;
        if (ai._aiSlot < aiComponents.Count && aiComponents[ai._aiSlot] == ai)
        {
            aiComponents[ai._aiSlot] = null;
            _holes++;
        }
        ai._aiSlot = -1;
        ai._controller = null;
    }

    protected override void Update()
    {
        _frame++;
        dtTime += Time.DeltaTime;
        if (_frame % 3 != 0) return;
        float dt = dtTime;
        dtTime = 0f;
        if (gmStopAIMove && Log.IsGM) return;
        Steer(dt);
    }

    /// <summary>One steering step over every registered monster with <paramref name="dt"/> seconds of acceleration.</summary>
    public void Steer(float dt)
    {
        var player = followTransform;
        if (player is null || player.GameObject.IsDestroyed || _steering) return;
        _steering = true;
        try
        {
            Compact();
            var list = aiComponents;
            int n = list.Count;
            if (_positions.Length < n)
            {
                _positions = new Vector2[Math.Max(n, _positions.Length * 2)];
                _state = new byte[_positions.Length];
            }
            var positions = _positions;
            var state = _state;

            // Positions once per monster; the grid holds the ones that can be found as neighbours.
            _grid.Begin(n, flockDistance);
            _bigGrid.Begin(16, flockDistance);
            int monsterLayer = TagLayerUtil.MonsterLayer;
            for (int i = 0; i < n; i++)
            {
                var ai = list[i];
                if (ai is null)
                {
                    state[i] = Gone;
                    continue;
                }
                var go = ai.GameObject;
                if (!go.ActiveInHierarchy)
                {
                    state[i] = Gone;
                    continue;
                }
                var p = go.Transform.Position2D;
                positions[i] = p;
                if (go.Layer == monsterLayer)
                {
                    state[i] = Flocks;
                    float body = ai.bodyRadius;
                    (body > SmallBody ? _bigGrid : _grid).Add(i, p, body);
                }
                else
                {
                    state[i] = Live;
                }
            }
            _grid.Build();
            _bigGrid.Build();

            var target = player.Position2D;
            for (int i = 0; i < n; i++)
            {
                if (state[i] == Gone) continue;
                var ai = list[i];
                if (ai is null || ai.frozen) continue;
                var move = ai.moveComponent;
                if (move is null) continue;
                var pos = positions[i];
                var d = target - pos;

                if (playerRepel)
                {
                    var away = Normalize(-d);
                    ref var rs = ref move.State;
                    if (Vector2.Dot(rs.Vector, away) < ai.maxMoveSpeed) Accelerate(ref rs, dt * away * ai.acceleration);
                    continue;
                }

                if (ai.specialTimer > 0f || (ai.specialRangeSqr > 0f && d.LengthSquared() < ai.specialRangeSqr))
                {
                    if (!ai.dontFaceDuringSpecial) AILookTowards(ai, d);
                    if (ai.specialTimer <= 0f)
                    {
                        ai.specialTimer += ai.realSpecialCooldown;
                        ai.specialSO?.Use(ai, player);
                        if (!ai.dontLookAtPlayer) AILookTowards(ai, d);
                    }
                    ai.specialTimer -= dt;
                    continue;
                }

                if (!ai.dontLookAtPlayer) AILookTowards(ai, d);

                // Taken after the special, which may have released this very monster.
                ref var st = ref move.State;
                var last = ai.lastClosest;
                if (last is not null)
                {
                    // Second step of a separation: push on regardless of speed, then go back to chasing.
                    if (!last.GameObject.IsDestroyed) Accelerate(ref st, dt * Away(pos, last.Position2D, i) * (ai.acceleration * ai.separation));
                    ai.lastClosest = null;
                    continue;
                }

                int other = ai.ignoreFlock ? -1 : GetClosestAI(ai, i, pos);
                if (other >= 0)
                {
                    ai.lastClosest = list[other]?.Transform; // null when a special released it earlier in this pass
                    var away = Away(pos, positions[other], i);
                    if (Vector2.Dot(st.Vector, away) < ai.maxMoveSpeed * ai.separation)
                        Accelerate(ref st, dt * away * (ai.acceleration * ai.separation));
                    continue;
                }

                var dir = Normalize(d);
                if (Vector2.Dot(st.Vector, dir) < ai.maxMoveSpeed) Accelerate(ref st, dt * dir * ai.acceleration);
            }
        }
        finally
        {
            _steering = false;
        }
    }

    /// <summary>Index of the nearest monster on layer "Monster" overlapping this one's neighbour circle (of
    /// <see cref="AIComponent.flockRadius"/>, else <see cref="flockDistance"/>), or −1. Only monsters on that layer
    /// flock. The nearest rather than any: pushing away from the deepest overlap is what spreads a crowd.</summary>
    private int GetClosestAI(AIComponent ai, int self, Vector2 pos)
    {
        if (_state[self] != Flocks) return -1;
        float radius = ai.flockRadius > 0f ? ai.flockRadius : flockDistance;
        float depth = 0f;
        int small = _grid.FindNearestOverlap(self, pos, radius, ref depth);
        int big = _bigGrid.FindNearestOverlap(self, pos, radius, ref depth);
        return big >= 0 ? big : small;
    }

    // A velocity change written like a write of MoveComponent2D.vector (the previous velocity is kept).
    private static void Accelerate(ref MoverState s, Vector2 dv)
    {
        s.LastFrame = s.Vector;
        s.Vector += dv;
    }

    // Unit vector from the neighbour to the monster; monsters standing on the very same point (spawned together,
    // pushed by the same hit) part along a direction of their own instead of not at all.
    private static Vector2 Away(Vector2 pos, Vector2 from, int self)
    {
        var d = pos - from;
        float len = d.Length();
        if (len > 0f) return d / len;
        float a = self * 2.3999631f; // the golden angle: neighbours in the list get well-separated directions
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Faces <paramref name="direction"/>: by rotation for monsters that turn, otherwise by mirroring.</summary>
    public static void AILookTowards(AIComponent ai, Vector2 direction)
    {
        var t = ai.Transform;
        if (ai.rotateTowardsPlayer)
        {
            t.Rotation = MathF.Atan2(direction.Y, direction.X) * Rad2Deg;
            return;
        }
        if (direction.X == 0f) return;
        var scale = direction.X < 0f ? FaceLeft : FaceRight;
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len > 0f ? v / len : Vector2.Zero;
    }

    // Holes are skipped by the steering passes; squeezing them out only once they are a good share keeps a crowd
    // that loses monsters every frame from rewriting every monster's slot every steering frame.
    private void Compact()
    {
        if (_holes <= 32 || _holes * 8 <= aiComponents.Count) return;
        var list = aiComponents;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var ai = list[r];
            if (ai is null) continue;
            if (w != r)
            {
                list[w] = ai;
                ai._aiSlot = w;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        _holes = 0;
    }
}
