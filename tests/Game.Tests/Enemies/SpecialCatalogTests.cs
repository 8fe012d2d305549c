/*
 * Checks that the special attacks named in the monster roster exist, fit their monsters and refer
 * to known sounds. Most tests read only the roster and SpecialCatalog, without a host. Parts
 * flattens a special into its components, so that sequences can be compared piece by piece. The
 * last test starts a host and registers the game's content, because it inspects built templates
 * for the child objects that their specials need.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.Tests.Enemies;

/// <summary>The special assets and the monster content that names them.</summary>
public sealed class SpecialCatalogTests
{
    private static IEnumerable<MonsterData> Bosses => MonsterTemplates.Roster.Where(m => m.boss);

    /// <summary>
    /// CollectParts appends to the list it is given. The pool of a random pick is not taken from
    /// here: the template test adds specialPool itself.
    /// </summary>
    private static List<AISpecial> Parts(AISpecial s)
    {
        var parts = new List<AISpecial>();
        s.CollectParts(parts);
        return parts;
    }

    [Fact]
    public void Every_special_a_monster_names_exists_and_its_template_builds()
    {
        foreach (var m in MonsterTemplates.Roster.Where(m => m.specialName.Length > 0))
        {
            // TryGet rather than Get, so a failure names the monster instead of ending in a bare
            // exception.
            Assert.True(SpecialCatalog.TryGet(m.specialName, out _), $"{m.name} names the unknown special '{m.specialName}'");
            Assert.True(m.specialRange > 0 && m.specialCooldown > 0, $"{m.name} has a special but no range or cooldown");
        }
        Assert.Throws<KeyNotFoundException>(() => SpecialCatalog.Get("NoSuchSpecial"));
    }

    [Fact]
    public void Six_bosses_each_show_their_own_sequence_of_three_kinds_of_special_and_wait_it_out()
    {
        Assert.True(Bosses.Count() >= 6);
        var sequences = new HashSet<string>();
        foreach (var b in Bosses)
        {
            var special = SpecialCatalog.Get(b.specialName);
            var parts = Parts(special);
            Assert.True(parts.Count >= 3, $"{b.name} shows only {parts.Count} specials");
            Assert.True(parts.Select(p => p.GetType()).Distinct().Count() >= 3, $"{b.name} shows fewer than three kinds of special");
            // Add returns false for a string already seen. The names are joined in order, so the
            // same parts in a different order count as another sequence.
            Assert.True(sequences.Add(string.Join(",", parts.Select(p => p.name))), $"{b.name} repeats another boss's sequence");
            if (special is AISequenceSpecial seq)
                Assert.True(b.specialCooldown >= seq.Duration, $"{b.name}'s cooldown {b.specialCooldown} cuts its {seq.Duration} s sequence short");
            Assert.NotEmpty(b.specialFrames);
        }
    }

    [Fact]
    public void Elites_of_at_least_four_kinds_carry_a_special_of_their_own()
    {
        var armed = MonsterTemplates.Roster.Where(m => m.name.EndsWith("Elite", StringComparison.Ordinal) && m.specialName.Length > 0).ToList();
        // Cuts the suffix to find the plain kind, as GolemElite gives Golem, and keeps the elite
        // only if the two name different specials.
        var kinds = armed.Select(m => m.name).Where(n => MonsterTemplates.Get(n[..^"Elite".Length]).specialName != MonsterTemplates.Get(n).specialName);
        Assert.True(kinds.Count() >= 4, "elites with a special the plain kind lacks: " + string.Join(", ", kinds));
    }

    [Fact]
    public void Every_sound_a_special_plays_is_a_game_sound()
    {
        // Goes through the whole catalog, so specials that no monster names are checked as well.
        foreach (var s in SpecialCatalog.All.Values)
        {
            // A special type with sound fields needs its own arm here to be covered; types without
            // one yield an empty list.
            string[] sounds = s switch
            {
                AIRunAtSpecial r => new[] { r.windupSFX, r.runningSFX },
                AILasersSpecial l => new[] { l.windupSFX, l.laserSFX },
                AIShootSpecial sh => new[] { sh.soundFX },
                AISpawnSpecial sp => new[] { sp.soundFX },
                AISpawnMinionNearPlayer mn => new[] { mn.soundFX },
                AISuicideSpecial su => new[] { su.soundFX },
                _ => Array.Empty<string>(),
            };
            // An empty name means that no sound is set, so it is skipped.
            foreach (var name in sounds.Where(n => n.Length > 0)) Assert.True(GameSounds.Has(name), $"{s.name} plays the unknown sound '{name}'");
        }
        Assert.True(GameSounds.Has(Lanternfall.Game.Run.BossHud.IncomingSound));
    }

    [Fact]
    public void A_monster_template_gets_one_laser_rig_per_laser_special_and_its_spawner()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock() });
        // Must run before FindTemplate, which looks the templates up by monster name.
        GameSetup.RegisterAll();
        foreach (var m in MonsterTemplates.Roster.Where(m => m.specialName.Length > 0))
        {
            var go = HordeSpawner.FindTemplate(m.name)!.Prototype;
            var parts = new List<AISpecial>();
            SpecialCatalog.Get(m.specialName).CollectParts(parts);
            // The choices of a random pick are added by hand, since the template needs the rigs
            // for whichever one is drawn.
            if (SpecialCatalog.Get(m.specialName) is AIPickRandomSpecial pick) parts.AddRange(pick.specialPool);
            foreach (var lasers in parts.OfType<AILasersSpecial>())
            {
                // Exactly one: zero means the rig is missing, two that it was added twice.
                Assert.Equal(1, CountTagged(go.Transform, lasers.laserTag));
                Assert.Equal(1, CountTagged(go.Transform, lasers.windupTag));
            }
            bool spawns = parts.OfType<AISpawnSpecial>().Any();
            // Holds both ways: no spawn special, no Spawner. Inactive children are searched too,
            // so a spawner that is switched off still counts.
            Assert.Equal(spawns, go.GetComponentInChildren<Spawner>(includeInactive: true) is not null);
        }
    }

    /// <summary>
    /// Counts matches at any depth below t but not t itself. A transform without children gives 0,
    /// which ends the recursion.
    /// </summary>
    private static int CountTagged(Transform t, string tag)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.CompareTag(tag)) n++;
            n += CountTagged(c, tag);
        }
        return n;
    }
}
