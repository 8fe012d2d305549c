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
            int n = 0;
            foreach (var k in kinds)
            {
                int c = pooler.GetPoolActiveCount(k);
                if (c > 0) n += c;
            }
            return n;
        }
    }

    // An even mix keeps every pool near its high-water mark, so a long run stops creating instances.
    private string LeastPresentKind(ObjectPooler pooler)
    {
        string best = kinds[0];
        int bestCount = int.MaxValue;
        int offset = GameRandom.Range(0, kinds.Count);
        for (int i = 0; i < kinds.Count; i++)
        {
            var k = kinds[(i + offset) % kinds.Count];
            int c = pooler.GetPoolActiveCount(k);
            if (c < bestCount)
            {
                bestCount = c;
                best = k;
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
        var center = player.Position2D;
        for (int i = 0; i < placementsPerFrame && missing > 0; i++, missing--)
        {
            var pos = center + GameRandom.OnUnitCircle * ringRadius;
            pooler.GetPooledObject(LeastPresentKind(pooler), new Vector3(pos, 0));
        }
    }
}
