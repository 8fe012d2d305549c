using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// The battle's combat feedback: a spark where a monster is hit and a puff where it dies, both one-shot pooled
/// animations with caps (a crowd melting under a flame cannot flood the screen); and the listener seat through which
/// the run record hears every hit. Sits on the battle's controller and registers itself while it lives.
/// </summary>
public class BattleEffects : Component, ICombatListener
{
    public const string DeathFxKey = "FxDeath";
    public const string HitSparkKey = "FxHitSpark";

    /// <summary>Live effects at most, per kind.</summary>
    public const int DeathCap = 80, SparkCap = 48;

    /// <summary>Also hears every hit (the run record).</summary>
    public ICombatListener? forward;

    private ObjectPooler? _pool;
    private int _jitter;

    // Offsets cycled through instead of drawn from the seeded source, so effects never change how a seeded run plays.
    [ProcessConstant("offsets fixed in code")]
    private static readonly Vector2[] Jitter =
    {
        new(0.12f, 0.25f), new(-0.18f, 0.1f), new(0.05f, -0.12f), new(-0.08f, 0.3f),
        new(0.2f, -0.05f), new(-0.22f, -0.15f), new(0.15f, 0.05f), new(-0.02f, 0.18f),
    };

    public int SparksShown { get; private set; }

    public int DeathsShown { get; private set; }

    protected override void Awake() => CombatFeedback.Listener = this;

    protected override void Start() => _pool = Register(ObjectPooler.SharedInstance ?? ObjectPooler.GetOrCreate());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(CombatFeedback.Listener, this)) CombatFeedback.Listener = null;
    }

    /// <summary>Registers the two effect templates with <paramref name="pool"/> (a key already there stays).</summary>
    public static ObjectPooler Register(ObjectPooler pool)
    {
        // Made up to their caps while the battle loads, so a busy fight never builds one.
        pool.AddObject(DeathFxKey, Template(DeathFxKey, "fx_death", 0.07f, 1.4f), -1, DeathCap, DeathCap + 1);
        pool.AddObject(HitSparkKey, Template(HitSparkKey, "fx_hitspark", 0.035f, 0.9f), -1, SparkCap, SparkCap + 1);
        return pool;
    }

    private static Prefab Template(string name, string frames, float secPerFrame, float scale) => new(name, go =>
    {
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Effects;
        var fx = go.AddComponent<SpriteFX>();
        fx.spriteRenderer = sr;
        fx.sprites = GameSprites.Frames(frames);
        fx.secPerFrame = secPerFrame;
        fx.loop = false;
        fx.releaseWhenDone = true;
        if (fx.sprites.Length > 0) sr.Sprite = fx.sprites[0];
        if (name == HitSparkKey) go.AddComponent<RotatorTowardsPlayerWhenEnabled>();
    });

    private ObjectPooler? Pool => _pool is { } p && p ? p : _pool = ObjectPooler.SharedInstance is { } s && s.PoolMap.poolDic.ContainsKey(HitSparkKey) ? s : null;

    public void MonsterHurt(Health victim, int amount, string source)
    {
        forward?.MonsterHurt(victim, amount, source);
        var pool = Pool;
        if (pool is null || victim.HP <= 0) return;
        var j = Jitter[_jitter++ & 7];
        if (pool.GetPooledObject(HitSparkKey, victim.Transform.Position + new Vector3(j, 0f)) is not null) SparksShown++;
    }

    public void PlayerHurt(Health player, int amount, string source, Vector2 from) => forward?.PlayerHurt(player, amount, source, from);

    public void MonsterDied(Health victim, Vector3 where)
    {
        forward?.MonsterDied(victim, where);
        var pool = Pool;
        if (pool is null) return;
        if (pool.GetPooledObject(DeathFxKey, where + new Vector3(0f, 0.3f, 0f)) is not null) DeathsShown++;
    }
}
