/*
 * Checks stat arithmetic and the modifier pass against small numbers worked out by hand. The stat
 * tests build a StatMod or StatsHolder directly and read it through Modify and ModifyInverse. The
 * pass tests register an observer with NotificationCenter.instance under an event name, then call
 * NotifyModifiers on an int: the observer receives a list, adds ValueModifier objects to it, and
 * the pass folds them into the returned int. An observer must therefore be registered before the
 * pass it is meant to affect. The GameHost field is created before each test body and disposed
 * after it.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class StatsTests : IDisposable
{
    private const string Name = "Test.TweakEvent";

    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_fresh_stat_returns_its_base_unchanged(float value)
    {
        var stat = new StatMod();
        Assert.Equal(value, stat.Modify(value));
        Assert.Equal(value, stat.ModifyInverse(value));
    }

    [Fact]
    public void The_worked_examples_hold()
    {
        // Bonuses are summed onto 1 and reductions multiply that sum: (1 + 0.2 + 0.3) × 0.9 =
        // 1.35. ModifyInverse divides by this factor, so 0.5 becomes about 0.370.
        var stat = new StatMod();
        stat.AddMultiplierBonus(0.2f);
        stat.AddMultiplierBonus(0.3f);
        stat.AddMultiplierReduction(0.9f);
        Assert.Equal(0.5f / (1.5f * 0.9f), stat.ModifyInverse(0.5f), 5);
        Assert.Equal(0.37f, stat.ModifyInverse(0.5f), 2);

        // Modify multiplies first and adds the flat bonus last: 10 × 1.35 + 2 = 15.5, whereas
        // adding first would give 16.2.
        stat.AddFlatBonus(2);
        Assert.Equal(15.5f, stat.Modify(10f), 4);
        // The flat bonus is added after the division, in the result's units.
        Assert.Equal(0.5f / 1.35f + 2f, stat.ModifyInverse(0.5f), 5);
    }

    [Fact]
    public void Opposite_bonuses_cancel_and_inverse_reductions_undo_each_other()
    {
        var stat = new StatMod();
        stat.AddMultiplierBonus(0.25f);
        stat.AddMultiplierBonus(-0.25f);
        Assert.Equal(7f, stat.Modify(7f));
        // The two bonuses sum to exactly 0, which allows the exact comparison above. The product
        // 0.8 × 1.25 can miss 1 by a float rounding error, so the next check compares to 5
        // decimals.
        stat.AddMultiplierReduction(0.8f);
        stat.AddMultiplierReduction(1.25f);
        Assert.Equal(7f, stat.Modify(7f), 5);
    }

    [Fact]
    public void A_bonus_moves_a_negative_base_further_from_zero()
    {
        var stat = new StatMod();
        stat.AddMultiplierBonus(0.5f);
        Assert.Equal(-15f, stat.Modify(-10f));
    }

    [Fact]
    public void A_stat_reduced_to_nothing_gives_zero_instead_of_an_infinity()
    {
        var stat = new StatMod();
        // A factor of 0 turns the inverse into a float division by zero, which would yield
        // infinity; the stat has to answer 0 instead.
        stat.AddMultiplierReduction(0f);
        Assert.Equal(0f, stat.ModifyInverse(2f));
        Assert.Equal(0f, stat.Modify(2f));
    }

    [Fact]
    public void Every_change_raises_ChangedEvent_with_the_stat_as_sender()
    {
        var stat = new StatMod();
        var senders = new List<object?>();
        EventHandler h = (s, _) => senders.Add(s);
        stat.ChangedEvent += h;
        stat.AddFlatBonus(1);
        stat.AddMultiplierBonus(0.1f);
        stat.AddMultiplierReduction(0.5f);
        // The change made after unsubscribing must not be recorded, so the list stays at three
        // entries.
        stat.ChangedEvent -= h;
        stat.AddFlatBonus(1);
        Assert.Equal(new object?[] { stat, stat, stat }, senders);
    }

    [Fact]
    public void The_holder_has_one_independent_stat_per_type_and_rejects_Count()
    {
        var holder = new StatsHolder();
        var seen = new HashSet<StatMod>();
        // Add returns false for an instance already in the set, so two types sharing one StatMod
        // would fail here. Count is the exclusive end of the loop and the first index the holder
        // refuses.
        for (var t = StatType.FireRate; t < StatType.Count; t++) Assert.True(seen.Add(holder[t]));
        Assert.Equal(19, seen.Count);
        holder[StatType.MoveSpeed].AddFlatBonus(3);
        Assert.Equal(1f, holder[StatType.WalkSpeed].Modify(1f));
        Assert.Throws<IndexOutOfRangeException>(() => holder[StatType.Count]);
    }

    [Theory]
    [InlineData(StatType.FireRate, "fire_rate_label")]
    [InlineData(StatType.SummonAttackSpeed, "summon_attack_speed_label")]
    [InlineData(StatType.MaxHP, "max_hp_label")]
    [InlineData(StatType.VisionRange, "vision_range_label")]
    [InlineData(StatType.Count, "")]
    public void Stat_labels_are_the_localization_keys(StatType type, string key)
    {
        Assert.Equal(key, StatLabels.Get(type));
        Assert.Equal(19, StatLabels.Labels.Count);
    }

    /// <summary>
    /// The pass without an extra argument hands observers the bare list, so this cast holds there;
    /// the form with an extra argument wraps the list and needs a different observer.
    /// </summary>
    private static Action<object?, object?> Adds(params ValueModifier[] mods)
        => (_, args) => ((List<ValueModifier>)args!).AddRange(mods);

    /// <summary>
    /// Results are floored, not truncated: −10 × 1.05 = −10.5 gives −11 and 10.5 gives 10.
    /// Modifiers of equal order keep the order they were added in: (4 + 1) × 2 = 10, not 4 × 2 + 1
    /// = 9.
    /// </summary>
    public static TheoryData<int, ValueModifier[], int> Passes => new()
    {
        { 7, Array.Empty<ValueModifier>(), 7 },
        { -10, new ValueModifier[] { new MultValueModifier(0, 1.5f) }, -15 },
        { -10, new ValueModifier[] { new MultValueModifier(0, 1.05f) }, -11 },
        { 10, new ValueModifier[] { new MultValueModifier(0, 1.05f) }, 10 },
        // Sorted by order: the clamp runs after the add even though it was appended first.
        { 5, new ValueModifier[] { new ClampValueModifier(1, 0f, 8f), new AddValueModifier(0, 10f) }, 8 },
        { 5, new ValueModifier[] { new AddValueModifier(0, 10f), new ClampValueModifier(-1, 0f, 8f) }, 15 },
        { 4, new ValueModifier[] { new AddValueModifier(0, 1f), new MultValueModifier(0, 2f) }, 10 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void The_modifier_pass_folds_the_sorted_modifiers_and_floors(int value, ValueModifier[] mods, int expected)
    {
        var notifier = new object();
        // The empty row registers nothing, so it also covers a pass that no observer answers.
        if (mods.Length > 0) NotificationCenter.instance.AddObserver(Adds(mods), Name, notifier);
        Assert.Equal(expected, value.NotifyModifiers(Name, notifier));
    }

    private sealed class FromValueProbe : ValueModifier
    {
        public float SeenFrom;

        public FromValueProbe() : base(0) { }

        public override float Modify(float fromValue, float toValue)
        {
            // Returning toValue untouched keeps the probe out of the fold. It runs after the add,
            // so toValue is already 103 while fromValue must still be 3.
            SeenFrom = fromValue;
            return toValue;
        }
    }

    [Fact]
    public void Every_modifier_sees_the_original_value_as_fromValue()
    {
        var probe = new FromValueProbe();
        NotificationCenter.instance.AddObserver(Adds(new AddValueModifier(0, 100f), probe), Name);
        Assert.Equal(103, 3.NotifyModifiers(Name, null));
        Assert.Equal(3f, probe.SeenFrom);
    }

    [Fact]
    public void The_second_form_posts_the_list_with_the_extra_argument_and_rounds_up()
    {
        string? seen = null;
        NotificationCenter.instance.AddObserver((_, args) =>
        {
            // Here args is an Info pair: arg0 is the list the pass folds and arg1 the extra
            // argument. Rounding goes up, so −10.5 becomes −10 and 10.5 becomes 11.
            var info = (Info<List<ValueModifier>, string>)args!;
            seen = info.arg1;
            info.arg0.Add(new MultValueModifier(0, 1.05f));
        }, Name);
        Assert.Equal(-10, (-10).NotifyModifiers(Name, null, "extra"));
        Assert.Equal(11, 10.NotifyModifiers(Name, null, "extra"));
        Assert.Equal("extra", seen);
    }

    [Fact]
    public void A_pass_started_from_inside_an_observer_gets_its_own_list()
    {
        const string inner = "Test.Inner";
        NotificationCenter.instance.AddObserver((_, args) =>
        {
            var list = (List<ValueModifier>)args!;
            // The nested pass gives 1 + 40 = 41 and the outer one 10 + 41 = 51. A list shared by
            // both passes would let the inner +40 leak into the outer result or lose the outer
            // entries.
            int nested = 1.NotifyModifiers(inner, null);
            list.Add(new AddValueModifier(0, nested));
        }, Name);
        NotificationCenter.instance.AddObserver(Adds(new AddValueModifier(0, 40f)), inner);
        Assert.Equal(51, 10.NotifyModifiers(Name, null));
    }
}
