/*
 * Runs a timer that takes summons from the object pool and places them around the passive. Start
 * adds the template to the pool and reads its summon kind; Update counts time and calls SpawnOne
 * for each summon due. Upgrade notifications are observed from Awake until destruction, and
 * OnUpgrade keeps only those naming this spawner's kind. Count upgrades change the next batch,
 * while damage and interval upgrades are written onto tentacles as they spawn.
 */
using System.Globalization;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups.Summons;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// Calls <see cref="SpawnCount"/> pooled summons every <see cref="cooldown"/> seconds of game time, each
/// <see cref="spawnDistanceAway"/> units from the passive in a random direction. Tentacles get the raised damage and
/// the shortened attack interval of the summon upgrades, which arrive as "kind|number" notifications.
/// </summary>
public class SpawnSummonPassive : Component
{
    public const string ExtraDamage = SummonNotifyPowerup.ExtraDamage;
    public const string ExtraAttackInterval = SummonNotifyPowerup.ExtraAttackInterval;
    public const string ExtraCount = SummonNotifyPowerup.ExtraCount;
    public const string TentacleTypeID = "Tentacle";

    public Prefab? summonTemplate;
    public float spawnDistanceAway = 1.5f;
    public float cooldown = 6f;
    public string? soundFX;
    public int SpawnCount = 1;
    /// <summary>
    /// Used together with attackCD when a tentacle is taken from the pool; one already out keeps
    /// its values until it is spawned again.
    /// </summary>
    public int extraDamage;
    public float attackCD = 1f;
    public float _timer;

    /// <summary>The template's kind, read once from its prototype.</summary>
    public string SummonTypeID { get; private set; } = "";

    private readonly Action<object?, object?> _onDamage, _onInterval, _onCount;

    // A pooled tentacle keeps its base values; each life starts from them plus the upgrades, so reuse never stacks.
    private readonly Dictionary<SetHitboxActiveSummon, (int Damage, float Cooldown)> _base = new(ReferenceEqualityComparer.Instance);

    public SpawnSummonPassive()
    {
        _onDamage = (_, a) => OnUpgrade(ExtraDamage, a);
        _onInterval = (_, a) => OnUpgrade(ExtraAttackInterval, a);
        _onCount = (_, a) => OnUpgrade(ExtraCount, a);
    }

    /// <summary>
    /// Subscribing here instead of in Start means an upgrade sent before Start is still received;
    /// OnUpgrade then reads the kind from the prototype itself.
    /// </summary>
    protected override void Awake()
    {
        var nc = NotificationCenter.instance;
        nc.AddObserver(_onDamage, ExtraDamage);
        nc.AddObserver(_onInterval, ExtraAttackInterval);
        nc.AddObserver(_onCount, ExtraCount);
    }

    protected override void Start()
    {
        if (summonTemplate is null)
        {
            Log.GameWarning("SpawnSummonPassive: no summon template");
            return;
        }
        ObjectPooler.SharedInstance?.AddObject(summonTemplate.Name, summonTemplate, -1, 99999, 0);
        SummonTypeID = summonTemplate.Prototype.GetComponentInChildren<Summon>(includeInactive: true)?.SummonTypeID ?? "";
    }

    protected override void OnDestroy()
    {
        var nc = NotificationCenter.instance;
        nc.RemoveObserver(_onDamage, ExtraDamage);
        nc.RemoveObserver(_onInterval, ExtraAttackInterval);
        nc.RemoveObserver(_onCount, ExtraCount);
    }

    protected override void Update()
    {
        if (summonTemplate is null) return;
        _timer += Time.DeltaTime;
        if (_timer <= cooldown) return;
        // Subtracting instead of zeroing keeps the overshoot: with a cooldown of 5, a timer at
        // 5.02 goes on from 0.02, so the rhythm does not drift. At most one batch is spawned per
        // frame.
        _timer -= cooldown;
        for (int i = 0; i < SpawnCount; i++) SpawnOne();
        WeaponSounds.Play(soundFX);
    }

    public GameObject? SpawnOne()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || summonTemplate is null) return null;
        Vector2 d;
        // Draws again on the zero vector, which cannot be normalised. Points come from a square,
        // so diagonal directions are somewhat likelier than straight ones.
        do d = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        while (d == Vector2.Zero);
        d = Vector2.Normalize(d) * spawnDistanceAway;
        var p = Transform.Position;
        var go = pool.GetPooledObject(summonTemplate.Name, new Vector3(p.X + d.X, p.Y + d.Y, p.Z));
        if (go is null) return null;
        var summon = go.GetComponentInChildren<Summon>(includeInactive: true);
        if (summon?.SummonTypeID == TentacleTypeID && go.GetComponentInChildren<SetHitboxActiveSummon>(includeInactive: true) is { } tentacle)
        {
            // The base values are recorded the first time an instance is seen, before any upgrade
            // touches it. With base damage 20 and extraDamage 5, every life gets 25, not 25 and
            // then 30.
            if (!_base.TryGetValue(tentacle, out var b)) _base[tentacle] = b = (tentacle.baseDamage, tentacle.attackCooldown);
            tentacle.baseDamage = b.Damage + extraDamage;
            tentacle.attackCooldown = b.Cooldown * attackCD;
        }
        SummonStats.CountSpawn();
        return go;
    }

    private void OnUpgrade(string notification, object? arg)
    {
        if (arg is not string text) return;
        int bar = text.IndexOf('|');
        // For "Tentacle|5" the part before the bar must equal this spawner's kind. If the kind has
        // not been read yet, PrototypeKind fetches and stores it for the comparison. Text without
        // a bar is ignored.
        if (bar < 0 || text[..bar] != SummonTypeID && !(SummonTypeID.Length == 0 && PrototypeKind() == text[..bar])) return;
        var number = text[(bar + 1)..];
        switch (notification)
        {
            case ExtraDamage when int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int dmg):
                // Damage replaces the earlier value, so the message must carry the full bonus;
                // interval and count below build on what is already there.
                extraDamage = dmg;
                break;
            case ExtraAttackInterval when float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float div) && div > 0f:
                // The number is a speed factor that divides the interval: 1.25 takes attackCD from
                // 1 to 0.8, and a second one to 0.64. Requiring a positive number rules out
                // division by zero and negative intervals.
                attackCD /= div;
                break;
            case ExtraCount when int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int more):
                SpawnCount += more;
                break;
        }
    }

    /// <summary>
    /// Also stores the kind in SummonTypeID as it returns it, so later messages match without
    /// another lookup.
    /// </summary>
    private string PrototypeKind() => SummonTypeID = summonTemplate?.Prototype.GetComponentInChildren<Summon>(includeInactive: true)?.SummonTypeID ?? "";
}
