using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Run;

/// <summary>
/// A stand-in horde for scenes without map spawners (demo, tests): keeps <see cref="target"/> ordinary monsters alive
/// on a ring just outside the view, a few placements per frame.
/// </summary>
public class TrainingHorde : Component
{
    public int target = 50;
    public float ringRadius = 14f;
    public int placementsPerFrame = 5;
    public List<string> kinds = new();

    [ProcessConstant("a fixed table of monster kinds")]

    private static readonly string[] DefaultKinds = { "Slime", "Bat", "Skeleton", "Ghost", "Spider", "Golem" };

    protected override void Start()
    {
        var pooler = ObjectPooler.GetOrCreate();
        if (kinds.Count == 0) kinds.AddRange(DefaultKinds);
        foreach (var monster in MonsterTemplates.Roster)
            if (kinds.Contains(monster.name)) pooler.AddObject(monster.name, MonsterTemplates.Create(monster));
        // Room in the physics for the horde, a shot for each monster and the pickups, so it does not grow in play.
        Lanternfall.Engine.Physics.PhysicsSystem2D.Active?.Reserve(2 * target + HordeSpawner.PickupAndShotColliders);
    }

    public int LiveCount
    {
        get
        {
            var pooler = ObjectPooler.SharedInstance;
            if (pooler is null) return 0;
            var pools = Pools(pooler);
            int n = 0;
            for (int i = 0; i < pools.Length; i++)
            {
                int c = ActiveCount(pools[i]);
                if (c > 0) n += c;
            }
            return n;
        }
    }

    // The kinds' pools, looked up again only when the pooler or the kinds change: every placement compares them all.
    private InstancePool<GameObject>?[] _pools = Array.Empty<InstancePool<GameObject>?>();
    private string[] _poolKinds = Array.Empty<string>();
    private ObjectPooler? _poolsOf;

    private InstancePool<GameObject>?[] Pools(ObjectPooler pooler)
    {
        bool same = ReferenceEquals(_poolsOf, pooler) && _poolKinds.Length == kinds.Count;
        for (int i = 0; same && i < _poolKinds.Length; i++) same = ReferenceEquals(_poolKinds[i], kinds[i]);
        if (!same)
        {
            _poolsOf = pooler;
            _poolKinds = kinds.ToArray();
            _pools = new InstancePool<GameObject>?[_poolKinds.Length];
        }
        // A kind registered later is found at its first use after that.
        for (int i = 0; i < _pools.Length; i++) _pools[i] ??= pooler.PoolMap.GetPool(_poolKinds[i]);
        return _pools;
    }

    // As the pooler counts: a kind never registered reads int.MinValue.
    private static int ActiveCount(InstancePool<GameObject>? pool) => pool is null ? int.MinValue : pool.countActive;

    // An even mix keeps every pool near its high-water mark, so a long run stops creating instances.
    private string LeastPresentKind(InstancePool<GameObject>?[] pools)
    {
        string best = _poolKinds[0];
        int bestCount = int.MaxValue;
        int n = _poolKinds.Length;
        int offset = GameRandom.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            int k = (i + offset) % n;
            int c = ActiveCount(pools[k]);
            if (c < bestCount)
            {
                bestCount = c;
                best = _poolKinds[k];
            }
        }
        return best;
    }

    protected override void Update()
    {
        var pooler = ObjectPooler.SharedInstance;
        var player = pooler?.player;
        if (pooler is null || player is null || kinds.Count == 0) return;
        int missing = target - LiveCount;
        var pools = Pools(pooler);
        var center = player.Position2D;
        for (int i = 0; i < placementsPerFrame && missing > 0; i++, missing--)
        {
            var pos = center + GameRandom.OnUnitCircle * ringRadius;
            pooler.GetPooledObject(LeastPresentKind(pools), new Vector3(pos, 0));
        }
    }
}
