using System.Collections.Immutable;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Tests.Core;

public class HostStateAuditTests
{
    // Still being moved into the host context; this list only shrinks.
    private static readonly HashSet<string> s_knownGaps = new(StringComparer.Ordinal)
    {
        "AppPaths.s_override",
        "Camera.s_cameras",
        "CameraShake.Current",
        "Canvas.s_live",
        "Canvas.s_registrations",
        "Clipboard.Backend",
        "Clipboard.s_backend",
        "ComponentTypeInfo.s_cache",
        "ContactCallbackTable.s_cache",
        "Coroutine.Finished",
        "DebugDraw.s_count",
        "DebugDraw.s_items",
        "Draw2D.Blend",
        "Draw2D.WhiteSprite",
        "Draw2D.s_clipDepth",
        "Draw2D.s_clips",
        "Draw2D.s_frame",
        "Draw2D.s_list",
        "EngineLog.ConsoleLevel",
        "EngineLog.FilePath",
        "EngineLog.Message",
        "EngineLog.ToConsole",
        "EngineLog.s_file",
        "EventSystem.s_live",
        "FontLocator.s_cjkCandidates",
        "FontLocator.s_uiCandidates",
        "Fonts.Default",
        "Fonts.s_default",
        "GameHost.Current",
        "GameRandom.Seed",
        "GameRandom.s_rng",
        "GlyphAtlas.s_large",
        "InputCounts.AllKeys",
        "InputSystem.Current",
        "Layers.s_names",
        "PhysicsSystem2D.s_active",
        "PhysicsSystem2D.s_layerMasks",
        "PhysicsSystem2D.s_pending",
        "PhysicsSystem2D.s_pendingHost",
        "PixelCanvas.Bayer4",
        "PrefabCatalog.s_byName",
        "RaylibAudioOutput.s_mixer",
        "RaylibInput.s_buttons",
        "RaylibInput.s_keys",
        "RenderFrame.ClearColor",
        "RenderFrame.HasWorld",
        "RenderFrame.LastBatchCount",
        "RenderFrame.LastCollectMs",
        "RenderFrame.LastQuadCount",
        "RenderFrame.LastSubmitMs",
        "RenderFrame.TargetHeight",
        "RenderFrame.TargetWidth",
        "RenderFrame.UseTarget",
        "RenderFrame.Viewport",
        "RenderFrame.s_queue",
        "RenderFrame.s_sorted",
        "RenderFrame.s_sortedValid",
        "RenderRegistry.s_items",
        "RenderSystem.WhiteSprite",
        "RenderSystem.s_fallbackWhite",
        "Reverb.AllPassTunings",
        "Reverb.CombTunings",
        "RunReport.Collecting",
        "RunReport.s_fields",
        "SceneManager.SceneLoaded",
        "SceneManager.SceneUnloading",
        "SceneManager.s_active",
        "SceneManager.s_builders",
        "SceneManager.s_pendingAsync",
        "SceneManager.s_pendingLoad",
        "SceneManager.s_persistent",
        "Selectable.s_all",
        "Settings.Changed",
        "Settings.s_dirty",
        "Settings.s_floats",
        "Settings.s_ints",
        "Settings.s_path",
        "Settings.s_strings",
        "SortingLayers.s_byName",
        "TextDrawer.Atlas",
        "TextDrawer.s_atlas",
        "TextureStore.s_live",
        "TextureStore.s_nextId",
        "TextureStore.s_released",
        "TextureStore.s_white",
        "Time.ElapsedTime",
        "Time.FixedDeltaTime",
        "Time.FixedStepCount",
        "Time.FixedTime",
        "Time.FrameCount",
        "Time.FrameDeltaTime",
        "Time.InFixedStep",
        "Time.MaximumDeltaTime",
        "Time.RealtimeSinceStartup",
        "Time.TimeScale",
        "Time.UnscaledDeltaTime",
        "Time.UnscaledTime",
        "Time.s_timeScale",
        "TweenSystem.Current",
        "UISkin.s_default",
        "UISystem.Current",
        "Window.Resolutions",
        "Window.s_fullscreen",
        "Window.s_size",
        "Window.s_targetFps",
        "Window.s_vsync",
        "World.Coroutines",
        "World.ObjectsCreated",
        "World.Scheduler",
        "World.s_constructionDepth",
        "World.s_deferred",
        "World.s_deferredSet",
        "World.s_delayedDestroys",
        "World.s_destroyQueue",
        "World.s_flushing",
        "WorldDraw.s_count",
        "WorldDraw.s_frame",
        "WorldDraw.s_items",
    };

    [Fact]
    public void Engine_assembly_keeps_no_process_wide_state()
    {
        var findings = HostStateAudit.FindProcessState(typeof(GameHost).Assembly);
        var fresh = findings.Where(f => !s_knownGaps.Contains(f.Name)).ToList();
        Assert.True(fresh.Count == 0, $"{fresh.Count} static members keep state across hosts:\n{HostStateAudit.Describe(fresh)}");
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
    public void Audit_reports_changeable_statics_and_passes_host_slots_constants_and_caches(string member, bool reported)
    {
        var findings = HostStateAudit.FindProcessState(typeof(AuditFixture).Assembly)
            .Where(f => f.Owner == typeof(AuditFixture) || f.Owner.DeclaringType == typeof(AuditFixture));
        Assert.Equal(reported, findings.Any(f => f.Member == member));
    }

    [Fact]
    public void Lambda_caches_made_by_the_compiler_are_not_findings()
    {
        _ = AuditFixture.Lambda;
        var findings = HostStateAudit.FindProcessState(typeof(AuditFixture).Assembly);
        Assert.DoesNotContain(findings, f => f.Owner.DeclaringType == typeof(AuditFixture) && f.Member.StartsWith("<>9", StringComparison.Ordinal));
    }
}

internal sealed class MutableThing { public int Count = 1; }

internal readonly struct ValueThing(int a) { public readonly int A = a; }

internal struct PlainValue { public int A = 1; public PlainValue() { } }

internal sealed class SealedThing(int a) { public readonly int A = a; public readonly string Name = ""; }

internal static class AuditFixture
{
    public const int Constant = 3;
    public static int Counter = 1;
    public static readonly List<string> Names = new();
    public static readonly int[] Table = { 1, 2 };
    public static readonly MutableThing Holder = new();
    public static int Settable { get; set; }
    public static int PrivateSet { get; private set; }
    public static event Action? Changed;
    private static int s_backing;
    public static int WritesField { get => s_backing; set => s_backing = value; }
    public static readonly HostLocal<int> Slot = new(() => 1);
    public static int ViewOfSlot { get => Slot.Value; set => Slot.Value = value; }
    public static readonly ImmutableArray<int> Frozen = ImmutableArray.Create(1, 2);
    public static readonly IReadOnlyList<int> ReadOnlyView = new[] { 1 };
    public static readonly PlainValue Value = default;
    [ProcessConstant("a test of the mark")]
    public static int Marked = 1;
    [ProcessConstant("a test of the mark")]
    public static int MarkedProperty { get; set; }
    public static readonly string Text = "x";
    public static readonly SealedThing Sealed = new(1);
    public static Func<int, int> Lambda => static x => x + 1;

    public static void Touch() => Changed?.Invoke();
}
