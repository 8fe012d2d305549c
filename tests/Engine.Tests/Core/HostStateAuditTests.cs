/*
 * Tests HostStateAudit, which uses reflection to find static members that could carry state from
 * one host to the next. One test runs it over the engine assemblies and expects no findings. The
 * others run it over this test assembly and look only at AuditFixture, whose members each stand
 * for a kind of static the audit must report or pass. A new kind of case needs both a fixture
 * member and an InlineData row with the expected answer.
 */
using System.Collections.Immutable;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Tests.Core;

public class HostStateAuditTests
{
    [Theory]
    [InlineData(typeof(GameHost))]
    [InlineData(typeof(Lanternfall.Engine.RaylibBackend.RaylibHostBackend))]
    public void Engine_assemblies_keep_no_process_wide_state(Type inAssembly)
    {
        // The type only selects which assembly is scanned.
        var findings = HostStateAudit.FindProcessState(inAssembly.Assembly);
        Assert.True(findings.Count == 0, $"{findings.Count} static members keep state across hosts:\n{HostStateAudit.Describe(findings)}");
    }

    [Theory]
    [InlineData(nameof(AuditFixture.Counter), true)]
    [InlineData(nameof(AuditFixture.Names), true)]
    [InlineData(nameof(AuditFixture.Table), true)]
    [InlineData(nameof(AuditFixture.Holder), true)]
    [InlineData(nameof(AuditFixture.Settable), true)]
    [InlineData(nameof(AuditFixture.PrivateSet), true)]
    [InlineData(nameof(AuditFixture.Changed), true)]
    [InlineData(nameof(AuditFixture.WritesField), true)]
    [InlineData("s_backing", true)]
    [InlineData(nameof(AuditFixture.LazyList), true)]
    [InlineData(nameof(AuditFixture.Attached), true)]
    [InlineData(nameof(AuditFixture.LazyNumber), false)]
    [InlineData(nameof(AuditFixture.Constant), false)]
    [InlineData(nameof(AuditFixture.Slot), false)]
    [InlineData(nameof(AuditFixture.ViewOfSlot), false)]
    [InlineData(nameof(AuditFixture.Frozen), false)]
    [InlineData(nameof(AuditFixture.ReadOnlyView), false)]
    [InlineData(nameof(AuditFixture.Value), false)]
    [InlineData(nameof(AuditFixture.Marked), false)]
    [InlineData(nameof(AuditFixture.MarkedProperty), false)]
    [InlineData(nameof(AuditFixture.Text), false)]
    [InlineData(nameof(AuditFixture.Sealed), false)]
    [InlineData(nameof(AuditFixture.Lambda), false)]
    [InlineData(nameof(AuditFixture.ViewOfHeld), false)]
    public void Audit_reports_changeable_statics_and_passes_host_slots_constants_and_caches(string member, bool reported)
    {
        // The test assembly has other changeable statics, such as the probe logs, so findings are
        // narrowed to the fixture and the types nested directly in it.
        var findings = HostStateAudit.FindProcessState(typeof(AuditFixture).Assembly)
            .Where(f => f.Owner == typeof(AuditFixture) || f.Owner.DeclaringType == typeof(AuditFixture));
        Assert.Equal(reported, findings.Any(f => f.Member == member));
    }

    [Fact]
    public void Lambda_caches_made_by_the_compiler_are_not_findings()
    {
        // Reading the property first fills the cached delegate, so the audit meets a cache in use
        // and not an empty one.
        _ = AuditFixture.Lambda;
        var findings = HostStateAudit.FindProcessState(typeof(AuditFixture).Assembly);
        Assert.DoesNotContain(findings, f => f.Owner.DeclaringType == typeof(AuditFixture) && f.Member.StartsWith("<>9", StringComparison.Ordinal));
    }
}

/// <summary>
/// Its field can be written, so even a readonly static reference to an instance holds changeable
/// state.
/// </summary>
internal sealed class MutableThing { public int Count = 1; }

internal readonly struct ValueThing(int a) { public readonly int A = a; }

internal struct PlainValue { public int A = 1; public PlainValue() { } }

/// <summary>
/// Both fields are readonly and hold immutable values, so a shared instance cannot change once
/// built.
/// </summary>
internal sealed class SealedThing(int a) { public readonly int A = a; public readonly string Name = ""; }

internal static class AuditFixture
{
    public const int Constant = 3;
    public static int Counter = 1;
    public static readonly List<string> Names = new();
    /// <summary>
    /// Here readonly fixes the reference only; the elements can still be written, so this is
    /// reported.
    /// </summary>
    public static readonly int[] Table = { 1, 2 };
    public static readonly MutableThing Holder = new();
    public static int Settable { get; set; }
    public static int PrivateSet { get; private set; }
    public static event Action? Changed;
    private static int s_backing;
    /// <summary>
    /// Expected as two findings: the property by its own name, and the field it writes as
    /// "s_backing".
    /// </summary>
    public static int WritesField { get => s_backing; set => s_backing = value; }
    public static readonly HostLocal<int> Slot = new(() => 1);
    public static readonly Lazy<List<int>> LazyList = new(() => new());
    public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Attached = new();
    /// <summary>
    /// Passes where LazyList is reported: once made, an int stays the same, while a list can still
    /// be filled.
    /// </summary>
    public static readonly Lazy<int> LazyNumber = new(() => 1);
    /// <summary>
    /// Has a setter like Settable, but the value lands in a host slot, so nothing outlives the
    /// host.
    /// </summary>
    public static int ViewOfSlot { get => Slot.Value; set => Slot.Value = value; }
    public static readonly ImmutableArray<int> Frozen = ImmutableArray.Create(1, 2);
    /// <summary>
    /// An array sits behind it, yet it is expected to pass, as the declared type offers no way to
    /// write.
    /// </summary>
    public static readonly IReadOnlyList<int> ReadOnlyView = new[] { 1 };
    /// <summary>
    /// The struct's field is writable, but not through a readonly static. Note that default skips
    /// the parameterless constructor, so A is 0 here, not 1.
    /// </summary>
    public static readonly PlainValue Value = default;
    /// <summary>
    /// The attribute exempts a field that would otherwise be reported just as Counter is.
    /// </summary>
    [ProcessConstant("a test of the mark")]
    public static int Marked = 1;
    [ProcessConstant("a test of the mark")]
    public static int MarkedProperty { get; set; }
    public static readonly string Text = "x";
    public static readonly SealedThing Sealed = new(1);
    public static Func<int, int> Lambda => static x => x + 1;
    private static readonly HostLocal<MutableThing> s_held = new(() => new MutableThing());
    public static MutableThing Held => s_held.Value;
    /// <summary>
    /// One step further from the slot than ViewOfSlot: the setter changes an object that is itself
    /// obtained from a HostLocal, and must still pass.
    /// </summary>
    public static int ViewOfHeld { get => Held.Count; set => Held.Count = value; }

    /// <summary>
    /// Gives the event a use, since C# warns about an event that is never raised.
    /// </summary>
    public static void Touch() => Changed?.Invoke();
}
