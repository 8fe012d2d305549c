/*
 * Builds the table of configured special attacks that monster data refers to by name. The first
 * read of All runs Build, which fills one dictionary, and Names, TryGet and Get then answer from
 * that same table. Inside Build, simple specials are registered first and kept in locals, so that
 * random picks and sequences can hold references to the very same instances. A changed value on
 * one special therefore shows both under its own name and in every composite that contains it.
 */
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The special attack assets by name, built once from code; monster data names them (<c>specialName</c>). Specials
/// are stateless and shared by every monster that uses them, so the table is the same for every host.
/// </summary>
public static class SpecialCatalog
{
    /// <summary>
    /// Null until All is first read. The instances outlive any single battle, so a special must not
    /// keep a monster's progress in its own fields: monsters using it would share that progress.
    /// </summary>
    [ProcessConstant("stateless special assets built once from code; routines live on the monsters")]
    private static IReadOnlyDictionary<string, AISpecial>? s_byName;

    public static IReadOnlyDictionary<string, AISpecial> All => s_byName ??= Build();

    public static IEnumerable<string> Names => All.Keys;

    /// <summary>
    /// On a miss this returns false and special is null despite its non-nullable type, so check the
    /// result before using it. Get throws instead.
    /// </summary>
    public static bool TryGet(string name, out AISpecial special) => All.TryGetValue(name, out special!);

    /// <summary>The special named <paramref name="name"/>; an unknown name is a fault in the content.</summary>
    public static AISpecial Get(string name)
        => All.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No special attack named '{name}'");

    private static Dictionary<string, AISpecial> Build()
    {
        // Ordinal comparison makes names case-sensitive: "bossdash" does not find "BossDash".
        var d = new Dictionary<string, AISpecial>(StringComparer.Ordinal);
        // Returns its argument with its concrete type, so one expression both registers a special
        // and keeps it for later composites. The name is the key, so it must be set in the
        // initializer.
        T Add<T>(T s) where T : AISpecial
        {
            // Add throws on a repeated name, so a duplicate stops the whole table from being built
            // rather than replacing the earlier entry.
            d.Add(s.name, s);
            return s;
        }
        // Registers the sequence like any other special, which lets one sequence be a part of
        // another. The order of parts is the order of the array.
        AISequenceSpecial Seq(string name, float delay, params AISpecial[] parts)
            => Add(new AISequenceSpecial { name = name, delayBetweenSpecials = delay, specialSequence = parts });

        // Plain monsters and elites.
        Add(new AIShootSpecial { name = "MonsterShot", projectileSpeed = 6.5f });
        var volley = Add(new AIShootSpecial { name = "MonsterVolley", projectileSpeed = 7f, numRepeated = 3 });
        Add(new AISuicideSpecial { name = "MonsterExplode", timeToActivate = 0.6f, soundFX = "burn" });
        var charge = Add(new AIRunAtSpecial { name = "EliteCharge", runSpeed = 10f, windupTime = 0.8f, windupSFX = "boss_windup", runningSFX = "boss_dash" });
        Add(new AISpawnSpecial { name = "EliteSplit", minionTemplate = "Slime", spawnPoints = 4, spawnRadius = 0.8f, initialSpeed = 3f, numSpawns = 1, spawnWinduptime = 0.4f, soundFX = "boss_summon" });
        Add(new AILasersSpecial { name = "EliteBeam", beams = 1, length = 8f, width = 0.22f, duration = 0.9f, windupTime = 1f, windupTag = "LasersWindup_Eye", laserTag = "Lasers_Eye", windupSFX = "boss_windup", laserSFX = "boss_laser" });
        // Charge and volley stay reachable under their own names as well as through this pool.
        Add(new AIPickRandomSpecial { name = "EliteSlamOrShot", specialPool = new AISpecial[] { charge, volley } });

        // Boss parts.
        var dash = Add(new AIRunAtSpecial { name = "BossDash", runSpeed = 14f, windupTime = 1f, windupSFX = "boss_windup", runningSFX = "boss_dash" });
        var heavyDash = Add(new AIRunAtSpecial { name = "BossHeavyCharge", runSpeed = 11f, windupTime = 1.4f, windupSFX = "boss_windup", runningSFX = "boss_dash" });
        // By LaserFan's layout, five beams 22 degrees apart sit at -44, -22, 0, 22 and 44 degrees
        // from the base angle.
        var lasers = Add(new AILasersSpecial { name = "BossLasers", beams = 5, spreadDeg = 22f, length = 12f, width = 0.28f, duration = 1.8f, sweepDeg = 50f, windupTime = 1.2f, windupSFX = "boss_windup", laserSFX = "boss_laser" });
        // Four beams 90 degrees apart close the full circle, at -45, 45, -135 and 135 degrees from
        // the base angle, so none lies on that angle itself.
        var cross = Add(new AILasersSpecial { name = "BossLaserCross", beams = 4, spreadDeg = 90f, length = 11f, width = 0.3f, duration = 3f, sweepDeg = 120f, windupTime = 1.3f, windupTag = "LasersWindup_Cross", laserTag = "Lasers_Cross", windupSFX = "boss_windup", laserSFX = "boss_laser" });
        var beam = Add(new AILasersSpecial { name = "BossSearingBeam", beams = 1, length = 14f, width = 0.5f, duration = 1.2f, windupTime = 1f, windupTag = "LasersWindup_Beam", laserTag = "Lasers_Beam", windupSFX = "boss_windup", laserSFX = "boss_laser" });
        var bossVolley = Add(new AIShootSpecial { name = "BossVolley", projectileSpeed = 6.5f, numRepeated = 4, soundFX = "boss_shot" });
        // The same instance three times, which works only because a special holds no state of its
        // own.
        var burst = Seq("BossVolleyBurst", 0.35f, bossVolley, bossVolley, bossVolley);
        var bats = Add(new AISpawnMinionNearPlayer { name = "BossSpawnMinions", minionTemplate = "Bat", spawnDistanceFromPlayer = 4.5f, numToSpawn = 5, delayBetweenSpawn = 0.12f, soundFX = "boss_summon" });
        var wraiths = Add(new AISpawnMinionNearPlayer { name = "BossCallWraiths", minionTemplate = "Ghost", spawnDistanceFromPlayer = 5f, numToSpawn = 4, delayBetweenSpawn = 0.15f, soundFX = "boss_summon" });
        var bones = Add(new AISpawnMinionNearPlayer { name = "BossRaiseBones", minionTemplate = "Skeleton", spawnDistanceFromPlayer = 4f, numToSpawn = 5, delayBetweenSpawn = 0.1f, soundFX = "boss_summon" });
        var brood = Add(new AISpawnSpecial { name = "BossSpawnBrood", minionTemplate = "Spider", spawnPoints = 4, spawnRadius = 1.4f, initialSpeed = 5f, numSpawns = 1, spawnWinduptime = 0.6f, soundFX = "boss_summon" });
        var spawnlings = Add(new AISpawnSpecial { name = "BossSpitSpawn", minionTemplate = "Slime", spawnPoints = 4, spawnRadius = 1.3f, initialSpeed = 5f, numSpawns = 1, spawnWinduptime = 0.5f, soundFX = "boss_summon" });
        var roar = Add(new AIChangeAnimationSpecial { name = "BossRoar" });
        var gamble = Add(new AIPickRandomSpecial { name = "BossDashOrCall", specialPool = new AISpecial[] { dash, wraiths } });

        // One sequence per boss: what it does each time its special cooldown runs out.
        Seq("ReaperSequence", 1.6f, dash, burst, dash, wraiths);
        Seq("TreantSequence", 1.8f, lasers, bones, bossVolley, beam);
        Seq("MawSequence", 1.8f, bats, bossVolley, spawnlings);
        // Burst is itself a sequence with its own 0.35 delay inside this one's 2, and gamble
        // chooses between dash and wraiths.
        Seq("GazerSequence", 2f, cross, burst, gamble);
        Seq("BroodmotherSequence", 1.7f, brood, dash, bossVolley);
        Seq("ColossusSequence", 2.2f, roar, heavyDash, lasers, bones);
        return d;
    }
}
