/*
 * Pins the rules that decide which powerups a draw may offer and when a taken one leaves its pool.
 * Tests build powerups with P, pass them to Generator for a live PowerupGenerator, apply them to
 * the fixture's player and then call the removal method of the pool concerned. A level starts at 1
 * and rises by one per application, so a powerup is at its maximum once the level exceeds the
 * limit.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Powerups;

public sealed class PowerupGeneratorTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    public PowerupGeneratorTests() => _player = _f.CreatePlayer();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The limit is stored for TwentyMode, the entry that counts when no map is selected, so these
    /// powerups need no map set-up. The nameStringID becomes the key in the applied log, such as
    /// "tripled_name".
    /// </summary>
    internal static StatPowerup P(string name, int limit = 5, bool spare = false, params Powerup[] prereqs) => new()
    {
        name = name,
        nameStringID = name + "_name",
        isSpare = spare,
        prereqs = prereqs.ToList(),
        ChooseDatas = new[] { new ChooseData { mapType = MapType.TwentyMode, limit = limit } },
    };

    private PowerupGenerator Generator(IEnumerable<Powerup> main, IEnumerable<Powerup>? devil = null)
    {
        var go = new GameObject("Generator");
        // Kept inactive until both profiles are assigned, so nothing that runs on activation can
        // find them unset.
        go.SetActive(false);
        var gen = go.AddComponent<PowerupGenerator>();
        gen.profile = new PowerupPoolProfile { powerupPool = main.ToList() };
        gen.devilDealProfile = new PowerupPoolProfile { powerupPool = (devil ?? Array.Empty<Powerup>()).ToList() };
        go.SetActive(true);
        gen.CopyPools();
        return gen;
    }

    [Fact]
    public void Spare_entries_join_only_when_too_few_regular_entries_are_eligible()
    {
        var regular = Enumerable.Range(0, 3).Select(i => P("r" + i)).ToList();
        var spares = Enumerable.Range(0, 4).Select(i => P("s" + i, spare: true)).ToList();
        var gen = Generator(regular.Concat(spares));
        // Draws are random, hence the repeats. With 3 regular entries and 5 places, at least 5 - 3
        // = 2 of the distinct results have to be spares; with 6 regular entries below, none may
        // appear.
        for (int n = 0; n < 20; n++)
        {
            var draw = gen.GetRandom(5);
            Assert.Equal(5, draw.Distinct().Count());
            Assert.True(draw.Count(p => p.isSpare) >= 2);
        }

        var six = Enumerable.Range(0, 6).Select(i => P("q" + i)).ToList();
        var gen2 = Generator(six.Concat(spares));
        for (int n = 0; n < 50; n++) Assert.DoesNotContain(gen2.GetRandom(5), p => p.isSpare);
    }

    [Fact]
    public void Prerequisites_count_only_level_up_choices_never_chest_or_devil_ones()
    {
        var a = P("a", limit: 1);
        var b = P("b", limit: 1);
        var synergy = P("ab", 1, false, a, b);
        var either = P("aorb", 1, false, a, b);
        either.anyPrereqFulfill = true;
        var noPrereq = P("free");
        var gen = Generator(new Powerup[] { a, b, synergy, either, noPrereq }, devil: new[] { b });
        gen.characterPool = new List<Powerup> { a };

        a.ApplyAndNotify(_player.GameObject);
        gen.RemoveFromCharacterPool(a);
        b.ApplyAndNotify(_player.GameObject);
        gen.RemoveFromDevilPool(b);
        // Both levels have gone up, but prerequisites are read from takenPowerups, which the
        // character and devil removals leave empty.
        Assert.Empty(gen.takenPowerups);
        Assert.False(gen.PrereqsMet(synergy));
        Assert.False(gen.PrereqsMet(either));
        Assert.True(gen.PrereqsMet(noPrereq));
        Assert.DoesNotContain(a, gen.characterPool);
        Assert.DoesNotContain(b, gen.devilPool);
        // Taken at its limit from one pool, it stays in the others that list it.
        Assert.Contains(a, gen.powerupPool);

        // No further application is needed: a is already at level 2 with a limit of 1, so this
        // call both records it as taken and drops it. That satisfies either, while synergy still
        // waits for b.
        gen.RemoveFromPool(a);
        Assert.Equal(new[] { a }, gen.takenPowerups);
        Assert.DoesNotContain(a, gen.powerupPool);
        Assert.True(gen.PrereqsMet(either));
        Assert.False(gen.PrereqsMet(synergy));
        gen.RemoveFromPool(b);
        Assert.True(gen.PrereqsMet(synergy));
    }

    /// <summary>
    /// Three applications use up three levels: from 3 they take 3, 4 and 5, within effectLv 5, but
    /// from 4 they would need 6. BreakTheLevelCap lifts that bound, and enableTriple = false
    /// refuses even level 1.
    /// </summary>
    [Theory]
    [InlineData(4, false, true, false)]
    [InlineData(3, false, true, true)]
    [InlineData(4, true, true, true)]
    [InlineData(1, true, false, false)]
    public void A_pending_triple_keeps_out_what_it_would_push_past_the_level_cap(int level, bool breakCap, bool enableTriple, bool eligible)
    {
        var p = P("capped");
        p.effectLv = 5;
        p.BreakTheLevelCap = breakCap;
        p.enableTriple = enableTriple;
        var gen = Generator(new[] { p });
        p.PowerupLevel = level;
        // Eligible in each row before the triple exists, so a later refusal can come only from the
        // triple.
        Assert.True(gen.PrereqsMet(p));
        var triple = new GameObject("Triple").AddComponent<TripleNextPowerup>();
        _f.Step();
        Assert.True(gen.IsOnTriple);
        Assert.Equal(eligible, gen.PrereqsMet(p));
        triple.lvUp = 0;
        Assert.False(gen.IsOnTriple);
        Assert.True(gen.PrereqsMet(p));
    }

    [Fact]
    public void A_triple_applies_the_next_choice_three_times_before_the_removal_looks_at_it()
    {
        var p = P("tripled", limit: 3);
        p.statChanges = new[] { new StatChange { type = StatType.MaxAmmo, isFlatMod = true, flatValue = 1 } };
        var gen = Generator(new[] { p });
        new GameObject("Triple").AddComponent<TripleNextPowerup>();
        _f.Step();
        int applied = 0;
        _f.Observe(Powerup.AppliedNotifcation, (s, _) => applied++);

        // One call runs three applications, taking the level from 1 to 4. The removal has to
        // follow it, because level 4 against limit 3 is what makes it drop the powerup.
        p.ApplyAndNotify(_player.GameObject);
        gen.RemoveFromPool(p);

        Assert.Equal(4, p.PowerupLevel);
        Assert.Equal(3, applied);
        Assert.Equal(3, _player.stats[StatType.MaxAmmo].FlatBonus);
        Assert.DoesNotContain(p, gen.powerupPool);
        Assert.False(gen.IsOnTriple);
        Assert.Equal(new[] { 1, 2, 3 }, gen.AppliedLog.Where(e => e.Key == "tripled_name").Select(e => e.Level));
    }

    /// <summary>
    /// Endless has no entry and falls back to 1; TenMode is listed twice, as 9 and then 2, and
    /// yields 2.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(MapType.TwentyMode, 3)]
    [InlineData(MapType.TenMode, 2)]
    [InlineData(MapType.Endless, 1)]
    public void Limits_follow_the_selected_map_type_and_TwentyMode_without_one(MapType? map, int expected)
    {
        var p = new StatPowerup
        {
            ChooseDatas = new[]
            {
                new ChooseData { mapType = MapType.TenMode, limit = 9 },
                new ChooseData { mapType = MapType.TwentyMode, limit = 3 },
                new ChooseData { mapType = MapType.TenMode, limit = 2 },
            },
        };
        SelectedMap.MapData = map is null ? null : new MapData { nMapType = map.Value };
        Assert.Equal(expected, p.OnSelectMaxLv);
        // A level equal to the limit can still be taken; the one above it counts as maxed.
        p.PowerupLevel = expected;
        Assert.False(p.IsMax);
        p.PowerupLevel = expected + 1;
        Assert.True(p.IsMax);
    }

    [Fact]
    public void Names_show_the_level_only_when_more_than_one_can_be_taken()
    {
        var once = P("sharpened_rounds", limit: 1);
        var many = P("sharpened_rounds", limit: 3);
        // Level 5 is past the limit of 3, so the shown number is held at 3.
        many.PowerupLevel = 5;
        Assert.DoesNotContain("Lv.", once.nameString);
        Assert.EndsWith(" Lv.3", many.nameString);
    }
}
