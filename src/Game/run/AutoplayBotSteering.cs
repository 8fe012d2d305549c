using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Run;

/// <summary>
/// Where the bot walks, judged as a player judges a crowd on screen: for each of the eight headings the keys give (and standing),
/// how close could each monster in view get over the next second if it ran straight at where the bot will be, and
/// does a bullet's visible flight cross that path. The heading that keeps every monster out of reach, away from the
/// thick of the crowd, wins; loot, hearts and chests pull when it is safe. Also says when the bot is pressed hard
/// enough that it should stop shooting and run at full speed. Everything it reads is on screen: where monsters and
/// bullets are, their size, how fast each kind moves and where bullets fly.
/// </summary>
public sealed class AutoplayBotSteering
{
    private const int Headings = 8;
    private const float ViewReach = 11f, ContactReach = 7f, PlayerRadius = 0.35f, SafetyGap = 0.15f;

    // A monster bullet's body and a beam's half width, each with room to spare.
    private const float BulletReach = PlayerRadius + 0.18f + 0.25f, BeamReach = PlayerRadius + 0.6f;

    [ProcessConstant("the eight unit headings computed once from code, and standing still")]
    private static readonly Vector2[] s_dirs = Enumerable.Range(0, Headings + 1)
        .Select(k => k == Headings ? Vector2.Zero : new Vector2(MathF.Cos(k * MathF.Tau / Headings), MathF.Sin(k * MathF.Tau / Headings))).ToArray();

    [ProcessConstant("the look-ahead times of the bot, fixed")]
    private static readonly float[] s_times = { 0.2f, 0.45f, 0.8f };

    private readonly float[] _cost = new float[Headings + 1];
    private readonly float[] _margin = new float[Headings + 1];
    private int _last = Headings;

    // This frame's threats, relative to the bot.
    private Vector2[] _pos = new Vector2[256];
    private float[] _reach = new float[256], _speed = new float[256], _weight = new float[256];
    private int _count;
    private Vector2[] _bulletPos = new Vector2[64], _bulletVel = new Vector2[64];
    private int _bullets;

    /// <summary>A beam or warning line in view: from its monster, at an angle, turning as it was seen to turn.</summary>
    private struct Beam
    {
        public Vector2 Origin;
        public float Angle, Turn, Inner, Outer;
    }

    private Beam[] _beamList = new Beam[16];
    private int _beams;

    // Each fan's beam angles as last seen, to tell how fast it sweeps.
    private readonly Dictionary<LaserFan, float[]> _lastAngles = new();
    private readonly List<LaserFan> _fans = new();

    private readonly Dictionary<InstancePool<GameObject>, (float radius, float speed, float weight)> _kinds = new();

    /// <summary>Monsters whose kind explodes on contact: given a wide berth.</summary>
    public const string ExploderTag = "Bomber";

    /// <summary>The nearest monster in view, relative to the bot (zero offset and false when none).</summary>
    public Vector2 Nearest { get; private set; }

    public float NearestSq { get; private set; } = float.MaxValue;

    /// <summary>Monsters within reach of a second's chase, for the skill and reload choices.</summary>
    public int Close { get; private set; }

    /// <summary>Runs every path once while the battle loads, so the first monster in view costs no compiling: the
    /// kinds of the map's pools are read and a made-up crowd is judged.</summary>
    public void Warm(ObjectPooler pooler)
    {
        foreach (var pool in pooler.MonsterPoolList) KindOf(pool, pooler);
        _count = _bullets = _beams = 0;
        Add(new Vector2(1f, 0.5f), 0.3f, 2f, 1f);
        _bulletPos[0] = new Vector2(-1f, 0f);
        _bulletVel[0] = new Vector2(1f, 0f);
        _bullets = 1;
        _beamList[0] = new Beam { Origin = new Vector2(0f, 1f), Angle = 0.2f, Turn = 0.5f, Inner = 0.7f, Outer = 11f };
        _beams = 1;
        Choose(2.6f, new Vector2(0.3f, 0f), out _);
        _count = _bullets = _beams = 0;
        Close = 0;
        _last = Headings;
    }

    /// <summary>Reads the monsters, bosses and monster bullets around <paramref name="me"/>.</summary>
    public void Gather(ObjectPooler pooler, Vector2 me)
    {
        _count = 0;
        _bullets = 0;
        _beams = 0;
        if (_lastAngles.Count > 16) _lastAngles.Clear();
        Close = 0;
        NearestSq = float.MaxValue;
        Nearest = Vector2.Zero;
        var pools = pooler.MonsterPoolList;
        float viewSq = ViewReach * ViewReach;
        for (int p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            var kind = KindOf(pool, pooler);
            foreach (var item in pool.ActiveList)
            {
                var d = item.Transform.Position2D - me;
                float sq = d.LengthSquared();
                if (sq > viewSq) continue;
                if (sq < NearestSq)
                {
                    NearestSq = sq;
                    Nearest = d;
                }
                Add(d, kind.radius, kind.speed, kind.weight);
            }
        }
        var records = BossTracker.Instance?.records;
        if (records is not null)
            foreach (var r in records)
            {
                if (!r.Alive || !r.boss.ActiveInHierarchy) continue;
                var d = r.boss.Transform.Position2D - me;
                if (d.LengthSquared() > viewSq) continue;
                float radius = r.boss.GetComponent<CircleCollider2D>()?.Radius ?? 0.9f;
                // A boss dashes: its reach is judged at a dash's pace, and it counts thrice.
                Add(d, radius + 0.4f, 4f, 3f);
                // Its beams and the warning lines of beams to come, as segments to keep off.
                _fans.Clear();
                r.boss.GetComponentsInChildren(_fans);
                foreach (var fan in _fans) AddBeams(fan, me);
                _fans.Clear();
            }
        if (pooler.PoolMap.poolDic.TryGetValue(MonsterAttackTemplates.MonsterBullet, out var bullets))
        {
            var list = bullets.ActiveList;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                var rel = b.Transform.Position2D - me;
                if (rel.LengthSquared() > 64f || b.GetComponent<MoveComponent2D>() is not { } mc) continue;
                if (_bullets == _bulletPos.Length)
                {
                    Array.Resize(ref _bulletPos, _bullets * 2);
                    Array.Resize(ref _bulletVel, _bullets * 2);
                }
                _bulletPos[_bullets] = rel;
                _bulletVel[_bullets] = mc._vector;
                _bullets++;
            }
        }
    }

    private void AddBeams(LaserFan fan, Vector2 me)
    {
        int n = Math.Min(fan.starts.Length, fan.ends.Length);
        if (!_lastAngles.TryGetValue(fan, out var last) || last.Length != n)
        {
            last = new float[n];
            Array.Fill(last, float.NaN);
            _lastAngles[fan] = last;
        }
        float dt = Time.DeltaTime;
        var origin = fan.Transform.Position2D - me;
        for (int i = 0; i < n; i++)
        {
            var from = fan.starts[i].Position2D - me;
            var to = fan.ends[i].Position2D - me;
            var along = to - from;
            float angle = MathF.Atan2(along.Y, along.X);
            float turn = 0f;
            if (!float.IsNaN(last[i]) && dt > 0f)
            {
                float step = angle - last[i];
                if (step > MathF.PI) step -= MathF.Tau;
                else if (step < -MathF.PI) step += MathF.Tau;
                turn = step / dt;
            }
            if (dt > 0f) last[i] = angle;
            if (_beams == _beamList.Length) Array.Resize(ref _beamList, _beams * 2);
            _beamList[_beams++] = new Beam
            {
                Origin = origin, Angle = angle, Turn = turn,
                Inner = Vector2.Distance(from, origin), Outer = Vector2.Distance(to, origin),
            };
        }
    }

    private void Add(Vector2 d, float radius, float speed, float weight)
    {
        if (_count == _pos.Length)
        {
            Array.Resize(ref _pos, _count * 2);
            Array.Resize(ref _reach, _count * 2);
            Array.Resize(ref _speed, _count * 2);
            Array.Resize(ref _weight, _count * 2);
        }
        _pos[_count] = d;
        _reach[_count] = PlayerRadius + radius + SafetyGap;
        _speed[_count] = speed;
        _weight[_count] = weight;
        if (d.Length() - _reach[_count] < speed + 1f) Close++;
        _count++;
    }

    /// <summary>Size, pace and wariness of a kind of monster, read once from what it looks like.</summary>
    private (float radius, float speed, float weight) KindOf(InstancePool<GameObject> pool, ObjectPooler pooler)
    {
        if (_kinds.TryGetValue(pool, out var k)) return k;
        var proto = pool.Temp.Prototype;
        float radius = proto.GetComponent<CircleCollider2D>()?.Radius ?? 0.4f;
        float speed = proto.GetComponent<AIComponent>()?.baseMaxMoveSpeed ?? 2.5f;
        pooler.PoolMap.poolDic.TryGetValue(ExploderTag, out var exploders);
        float weight = ReferenceEquals(pool, exploders) ? 3f : pool.Temp.Name.Contains("Elite", StringComparison.Ordinal) ? 2f : 1f;
        // Spawners speed monsters up over a run; a little headroom keeps the judgement on the safe side.
        k = (radius, speed * 1.15f + 0.2f, weight);
        _kinds[pool] = k;
        return k;
    }

    /// <summary>The best heading at <paramref name="speed"/> (units a second; zero for standing), with pulls
    /// (<paramref name="pull"/>: a direction whose length says how much it is wanted) and the nearest any monster
    /// could come along it (negative: it can reach the bot).</summary>
    public Vector2 Choose(float speed, Vector2 pull, out float margin)
    {
        for (int h = 0; h <= Headings; h++)
        {
            var dir = s_dirs[h];
            float cost = 0f, worst = float.MaxValue;
            for (int ti = 0; ti < s_times.Length; ti++)
            {
                float t = s_times[ti];
                var at = dir * (speed * t);
                float early = 1.4f - t;
                for (int i = 0; i < _count; i++)
                {
                    var rel = _pos[i];
                    if (MathF.Abs(rel.X) > ContactReach || MathF.Abs(rel.Y) > ContactReach) continue;
                    float gap = Vector2.Distance(at, rel) - _reach[i] - _speed[i] * t;
                    if (gap < worst) worst = gap;
                    if (gap < 0f) cost += _weight[i] * early * (4f - 2f * gap);
                    else if (gap < 1.5f) cost += _weight[i] * early * (1.5f - gap) * (1.5f - gap) * 0.6f;
                }
                for (int i = 0; i < _bullets; i++)
                {
                    float gap = Vector2.Distance(at, _bulletPos[i] + _bulletVel[i] * t) - BulletReach;
                    if (gap < 0f) cost += early * 6f;
                    if (gap < worst) worst = gap;
                }
                for (int i = 0; i < _beams; i++)
                {
                    // Where the beam will lie if it keeps turning as it turns now; and out of its length is safe.
                    ref var b = ref _beamList[i];
                    float a = b.Angle + b.Turn * t;
                    var way = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    float gap = DistanceToSegment(at, b.Origin + way * b.Inner, b.Origin + way * b.Outer) - BeamReach;
                    if (gap < 0f) cost += early * 8f;
                    if (gap < worst) worst = gap;
                    float outside = Vector2.Distance(at, b.Origin) - b.Outer - BeamReach;
                    if (outside < 0f) cost += early * MathF.Min(-outside, 2f) * 0.25f;
                }
            }
            // Away from the thick of the crowd, so the way out stays open (standing: as much as an average heading).
            for (int i = 0; i < _count; i++)
            {
                var rel = _pos[i];
                float len = rel.Length();
                if (len < 1e-3f) continue;
                float c = h < Headings ? Vector2.Dot(dir, rel) / len : 0.32f;
                if (c > 0f) cost += _weight[i] * c * 0.35f / (len + 1.5f);
            }
            cost -= Vector2.Dot(dir, pull);
            if (h == _last) cost -= 0.05f;
            _cost[h] = cost;
            _margin[h] = worst;
        }
        int best = 0;
        for (int h = 1; h <= Headings; h++)
            if (_cost[h] < _cost[best]) best = h;
        _last = best;
        margin = _margin[best];
        return s_dirs[best];
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
