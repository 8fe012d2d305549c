using System.Numerics;
using System.Runtime.CompilerServices;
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

    // A registered monster: its steering data and the references the passes need, side by side in registration
    // order, so one steering frame walks one array instead of visiting every monster's component.
    internal struct SteerSlot
    {
        public SteerData Data;

        // Per steering frame: where the monster stood when the frame began (kept after a removal within the frame,
        // so a neighbour released by a special is still pushed away from where it stood), and Gone/Live/Flocks.
        public Vector2 Pos;
        public byte State;

        // How the transform's scale stood when the frame began: mirrored left, right, or neither. Only the monster's
        // own steering changes it during the pass, so the facing is written, and the transform touched, only on a turn.
        public byte Facing;

        // On the layer "Monster" when it joined: only those flock (monsters keep the layer of their template).
        public bool OnFlockLayer;

        /// <summary>Null: an empty slot, left by a removal until the list is squeezed.</summary>
        public AIComponent? Owner;
        public Transform? Transform;
        public MoveComponent2D? Move;
        public int Handle;

        // Where the mover's velocity lives (the movement system's lists and the mover's handle there), as last seen;
        // checked against the slot's owner at every use, so a mover that re-registered is looked up again.
        public MoveSystem2D.Lists? MoverLists;
        public int MoverHandle;

        // The handle of the neighbour in Data.LastClosest when it was chosen (−1: none known), so the second push
        // reads its position from the array instead of from its transform while it is still registered.
        public int LastHandle;
    }

    /// <summary>The registered monsters in registration order; a removed monster reads as null until the list is squeezed.</summary>
    public sealed class MonsterView : IReadOnlyList<AIComponent?>
    {
        private readonly AIController _owner;

        internal MonsterView(AIController owner) => _owner = owner;

        public int Count => _owner._count;

        public AIComponent? this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_owner._count) throw new ArgumentOutOfRangeException(nameof(index));
                return _owner._slots[index].Owner;
            }
        }

        public IEnumerator<AIComponent?> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Registered monsters in registration order; a removed monster leaves a null until the list is squeezed
    /// (at a steering frame, once the holes are a good share).</summary>
    public IReadOnlyList<AIComponent?> aiComponents => _view;

    public int _frame;
    public float dtTime;

    /// <summary>Physics mask of the layer "Monster": only monsters on it flock.</summary>
    public int layer;

    private readonly MonsterView _view;
    private SteerSlot[] _slots = new SteerSlot[1024];
    private int _count;
    // A monster holds a handle; _denseOf maps it to its slot, so squeezing the holes out rewrites this table instead
    // of reaching into thousands of components.
    private int[] _denseOf = new int[1024];
    private int[] _freeHandles = new int[1024];
    private int _freeCount, _handleCount;
    private int _holes;
    private bool _steering;
    // Ordinary bodies and the few large ones (bosses, golems, elites) apart: a query's reach covers the largest body
    // of the grid it searches, so one grid for all would make every query search as far as a boss's reach.
    private readonly NeighbourGrid _grid = new();
    private readonly NeighbourGrid _bigGrid = new();
    private const float SmallBody = 0.35f;
    private const byte Gone = 0, Live = 1, Flocks = 2;
    private const byte FacingOther = 0, FacingLeft = 1, FacingRight = 2;

    public AIController() => _view = new MonsterView(this);

    public int aiCout => _count - _holes;

    internal ref SteerData DataOf(int handle) => ref _slots[_denseOf[handle]].Data;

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

    /// <summary>Appends an active monster. An inactive one is refused: nothing would take it out again, and the
    /// passes steer only live monsters.</summary>
    public void Register(AIComponent ai)
    {
        if (ai._handle >= 0 && ai._controller == this) return;
        if (!ai.IsActiveAndEnabled) return;
        ai._controller?.RemoveRegister(ai);
        if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        int h = NewHandle();
        _denseOf[h] = _count;
        _slots[_count++] = new SteerSlot
        {
            Data = ai._own,
            OnFlockLayer = ai.GameObject.Layer == TagLayerUtil.MonsterLayer,
            Owner = ai,
            Transform = ai.Transform,
            Move = ai.moveComponent,
            Handle = h,
            LastHandle = -1,
        };
        ai._handle = h;
        ai._controller = this;
    }

    public void RemoveRegister(AIComponent ai)
    {
        if (ai._controller != this || ai._handle < 0) return;
        ref var s = ref _slots[_denseOf[ai._handle]];
        if (s.Owner == ai)
        {
            ai._own = s.Data;
            s.Owner = null;
            s.Transform = null;
            s.Move = null;
            s.Data.LastClosest = null;
            _holes++;
        }
        FreeHandle(ai._handle);
        ai._handle = -1;
        ai._controller = null;
    }

    internal void MoverChanged(AIComponent ai)
    {
        if (ai._controller == this && ai._handle >= 0) _slots[_denseOf[ai._handle]].Move = ai.moveComponent;
    }

    private int NewHandle()
    {
        if (_freeCount > 0) return _freeHandles[--_freeCount];
        if (_handleCount == _denseOf.Length) Array.Resize(ref _denseOf, _denseOf.Length * 2);
        return _handleCount++;
    }

    private void FreeHandle(int handle)
    {
        if (_freeCount == _freeHandles.Length) Array.Resize(ref _freeHandles, _freeHandles.Length * 2);
        _freeHandles[_freeCount++] = handle;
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
            // Registration happens only at the late update, so the array neither grows nor moves during the pass;
            // a special may empty slots (a monster released), which the passes see as holes.
            var slots = _slots;
            int n = _count;

            Gather(slots, n);
            SteerAll(slots, n, player, dt);
        }
        finally
        {
            _steering = false;
        }
    }

    // Positions once per monster; the grid holds the ones that can be found as neighbours. A registered monster is
    // active: it leaves the array when disabled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Gather(SteerSlot[] slots, int n)
    {
        _grid.Begin(n, flockDistance);
        _bigGrid.Begin(16, flockDistance);
        for (int i = 0; i < n; i++)
        {
            if (i + 8 < n) Prefetch.Lines(slots[i + 8].Transform, 3);
            ref var s = ref slots[i];
            var t = s.Transform;
            if (t is null)
            {
                s.State = Gone;
                continue;
            }
            var p = t.Position2D;
            s.Pos = p;
            var scale = t.LocalScale;
            s.Facing = scale == FaceLeft ? FacingLeft : scale == FaceRight ? FacingRight : FacingOther;
            if (s.OnFlockLayer)
            {
                s.State = Flocks;
                float body = s.Data.BodyRadius;
                (body > SmallBody ? _bigGrid : _grid).Add(i, p, body);
            }
            else
            {
                s.State = Live;
            }
        }
        _grid.Build();
        _bigGrid.Build();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SteerAll(SteerSlot[] slots, int n, Transform player, float dt)
    {
        var target = player.Position2D;
        for (int i = 0; i < n; i++)
        {
            // The mover's velocity slot six ahead, found without visiting the mover.
            if (i + 6 < n && slots[i + 6].MoverLists is { } aheadLists) Prefetch.At(ref aheadLists.SlotOf(slots[i + 6].MoverHandle));
            ref var s = ref slots[i];
            if (s.State == Gone) continue;
            var ai = s.Owner;
            if (ai is null || s.Data.Frozen) continue;
            var move = s.Move;
            if (move is null) continue;
            var pos = s.Pos;
            var d = target - pos;

            if (playerRepel)
            {
                var away = Normalize(-d);
                ref var rs = ref MoverOf(ref s, move);
                if (Vector2.Dot(rs.Vector, away) < s.Data.MaxMoveSpeed) Accelerate(ref rs, dt * away * s.Data.Acceleration);
                continue;
            }

            if (s.Data.SpecialTimer > 0f || (s.Data.SpecialRangeSqr > 0f && d.LengthSquared() < s.Data.SpecialRangeSqr))
            {
                // Through the component: the special may release this very monster, emptying its slot.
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

            if (!s.Data.DontLookAtPlayer)
            {
                if (s.Data.RotateTowardsPlayer) LookTowards(s.Transform!, true, d);
                else if (d.X != 0f)
                {
                    // As LookTowards: the scale is written only when it is not already the wanted one.
                    byte want = d.X < 0f ? FacingLeft : FacingRight;
                    if (s.Facing != want)
                    {
                        s.Transform!.LocalScale = want == FacingLeft ? FaceLeft : FaceRight;
                        s.Facing = want;
                    }
                }
            }

            ref var st = ref MoverOf(ref s, move);
            var last = s.Data.LastClosest;
            if (last is not null)
            {
                // Second step of a separation: push on regardless of speed, then go back to chasing. A neighbour
                // still registered stands where this frame found it; one that left is asked where it is now.
                int lh = s.LastHandle;
                if (lh >= 0 && slots[_denseOf[lh]].Transform == last)
                    Accelerate(ref st, dt * Away(pos, slots[_denseOf[lh]].Pos, i) * (s.Data.Acceleration * s.Data.Separation));
                else if (!last.GameObject.IsDestroyed)
                    Accelerate(ref st, dt * Away(pos, last.Position2D, i) * (s.Data.Acceleration * s.Data.Separation));
                s.Data.LastClosest = null;
                s.LastHandle = -1;
                continue;
            }

            int other = s.Data.IgnoreFlock || s.State != Flocks ? -1 : GetClosestAI(ref s.Data, i, pos);
            if (other >= 0)
            {
                ref var o = ref slots[other];
                s.Data.LastClosest = o.Transform; // null when a special released it earlier in this pass
                s.LastHandle = o.Handle;
                var away = Away(pos, o.Pos, i);
                if (Vector2.Dot(st.Vector, away) < s.Data.MaxMoveSpeed * s.Data.Separation)
                    Accelerate(ref st, dt * away * (s.Data.Acceleration * s.Data.Separation));
                continue;
            }

            var dir = Normalize(d);
            if (Vector2.Dot(st.Vector, dir) < s.Data.MaxMoveSpeed) Accelerate(ref st, dt * dir * s.Data.Acceleration);
        }
    }

    /// <summary>Index of the nearest monster on layer "Monster" overlapping this one's neighbour circle (of
    /// <see cref="AIComponent.flockRadius"/>, else <see cref="flockDistance"/>), or −1. Only monsters on that layer
    /// flock. The nearest rather than any: pushing away from the deepest overlap is what spreads a crowd.</summary>
    private int GetClosestAI(ref SteerData ai, int self, Vector2 pos)
    {
        float radius = ai.FlockRadius > 0f ? ai.FlockRadius : flockDistance;
        float depth = 0f;
        int small = _grid.FindNearestOverlap(self, pos, radius, ref depth);
        int big = _bigGrid.FindNearestOverlap(self, pos, radius, ref depth);
        return big >= 0 ? big : small;
    }

    // The mover's velocity, the very storage MoveComponent2D.State gives, without visiting the mover while the
    // handle seen last still names its slot.
    private static ref MoverState MoverOf(ref SteerSlot s, MoveComponent2D move)
    {
        if (s.MoverLists is { } lists)
        {
            ref var ms = ref lists.SlotOf(s.MoverHandle);
            if (ms.Owner == move) return ref ms.State;
        }
        s.MoverLists = move._lists;
        s.MoverHandle = move._handle;
        return ref move.State;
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
    public static void AILookTowards(AIComponent ai, Vector2 direction) => LookTowards(ai.Transform, ai.rotateTowardsPlayer, direction);

    private static void LookTowards(Transform t, bool rotate, Vector2 direction)
    {
        if (rotate)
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
        if (_holes <= 32 || _holes * 8 <= _count) return;
        var slots = _slots;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (slots[r].Owner is null) continue;
            if (w != r)
            {
                slots[w] = slots[r];
                _denseOf[slots[w].Handle] = w;
            }
            w++;
        }
        Array.Clear(slots, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
