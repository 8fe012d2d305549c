/*
 * Checks the Seam slots through which the game finds replaceable systems, and the reports written
 * when slots stay empty. The first tests register and unregister small panels directly. The battle
 * and title tests load a whole scene bed and compare the seams reported missing with
 * KnownGaps.Seams, failing both when an unlisted seam is absent and when a listed one has been
 * filled. Development mode is a static flag, so the tests that switch it on reset it in a finally
 * block.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Content;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.Tests.Title;

namespace Lanternfall.Game.Tests.Core;

public sealed class SeamTests
{
    /// <summary>
    /// Ties the slot to the component's life: registered in Awake, cleared in OnDestroy.
    /// </summary>
    private sealed class Panel : Component, ISupportPanel
    {
        public int Opened;

        protected override void Awake() => Seam<ISupportPanel>.Register(this);

        protected override void OnDestroy() => Seam<ISupportPanel>.Unregister(this);

        public void Open() => Opened++;
    }

    /// <summary>
    /// A plain object with no engine lifetime, used both as a caller that does not hold the slot
    /// and as a registration that nothing removes.
    /// </summary>
    private sealed class OtherPanel : ISupportPanel
    {
        public void Open() { }
    }

    [Fact]
    public void A_registered_component_is_current_until_destroyed_and_a_new_host_starts_empty()
    {
        EngineLog.ToConsole = false;
        using (var host = new GameHost(new HostOptions { Clock = new ManualClock() }))
        {
            var panel = new GameObject("support").AddComponent<Panel>();
            host.RunFrames(1);
            Assert.Same(panel, Seam<ISupportPanel>.Current);

            // Only the holder clears the slot.
            Seam<ISupportPanel>.Unregister(new OtherPanel());
            Assert.Same(panel, Seam<ISupportPanel>.Current);

            EngineObject.Destroy(panel.GameObject);
            // The frame lets the destruction go through, so that OnDestroy has cleared the slot
            // before it is read.
            host.RunFrames(1);
            Assert.Null(Seam<ISupportPanel>.Current);

            // This registration is never undone, so the next host can only start empty if the
            // slots do not carry over between hosts.
            var plain = new OtherPanel();
            Seam<ISupportPanel>.Register(plain);
            Assert.Same(plain, Seam<ISupportPanel>.Current);
        }
        using var next = new GameHost(new HostOptions { Clock = new ManualClock() });
        Assert.False(Seam<ISupportPanel>.IsPresent);
    }

    [Fact]
    public void A_destroyed_component_left_registered_reads_as_absent()
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock() });
        var panel = new GameObject("support").AddComponent<Panel>();
        host.RunFrames(1);
        EngineObject.Destroy(panel.GameObject);
        host.RunFrames(1);
        // OnDestroy has already cleared the slot, so the dead component is put back by hand.
        // Current then has to notice that its holder is destroyed.
        Seam<ISupportPanel>.Register(panel);
        Assert.Null(Seam<ISupportPanel>.Current);
    }

    [Fact]
    public void Every_known_seam_gap_names_a_seam()
    {
        // ExpectedMissing starts from GameSeams.All, so a misspelt gap would be silently ignored
        // there; this test catches it.
        var names = GameSeams.All.Select(s => s.Name).ToHashSet();
        Assert.All(KnownGaps.Seams, g => Assert.Contains(g, names));
    }

    /// <summary>
    /// Keeps the seams that are both in one of the given scopes and listed as known gaps.
    /// </summary>
    private static HashSet<string> ExpectedMissing(params SeamScope[] scopes)
        => GameSeams.All.Where(s => scopes.Contains(s.Scope) && KnownGaps.Seams.Contains(s.Name)).Select(s => s.Name).ToHashSet();

    /// <summary>Compares the absent seams with the known gaps, naming what to change in <see cref="KnownGaps.Seams"/>.</summary>
    private static void AssertOnlyKnownGaps(HashSet<string> expected, HashSet<string> actual)
    {
        // Filled holds listed gaps that are present after all, and fresh holds absences that
        // nobody listed; either one fails the assertion.
        var filled = expected.Except(actual).ToList();
        var fresh = actual.Except(expected).ToList();
        Assert.True(filled.Count + fresh.Count == 0,
            $"Present now, remove from KnownGaps.Seams: {string.Join(", ", filled)}\nAbsent and not a known gap: {string.Join(", ", fresh)}");
    }

    /// <summary>
    /// Takes the interface name out of each message at the given level. In a text containing ": no
    /// ISupportPanel here", the name starts 5 characters after the colon and ends at the next
    /// space, giving "ISupportPanel".
    /// </summary>
    private static HashSet<string> Reported(LogCapture log, LogLevel level)
        => log.Messages.Where(m => m.Level == level && m.Text.Contains(": no I", StringComparison.Ordinal))
            .Select(m => m.Text[(m.Text.IndexOf(": no ", StringComparison.Ordinal) + 5)..].Split(' ')[0]).ToHashSet();

    [Fact]
    public void A_development_battle_reports_every_missing_seam_as_an_error_and_on_screen_and_only_the_known_gaps_are_missing()
    {
        using var log = new LogCapture();
        try
        {
            // The flag has to be set before the scene loads, because the missing seams are checked
            // as the battle starts up.
            using var bed = new BattleTestBed(autoplay: false, training: false, beforeLoad: () => Log.IsGM = true);
            bed.Host.RunFrames(2);
            var check = EngineObject.FindObjectOfType<SeamCheck>(includeInactive: true)!;
            var expected = ExpectedMissing(SeamScope.Battle, SeamScope.Component);
            // The same set must show up in four places: the check's own list, the error log, the
            // on-screen notice, which exists only if something is missing, and the run report.
            AssertOnlyKnownGaps(expected, check.Missing.Select(m => m.Name).ToHashSet());
            Assert.Equal(expected, Reported(log, LogLevel.Error));
            Assert.Equal(expected.Count > 0, GameObject.Find(SeamCheck.NoticeName) is not null);
            Assert.Equal(expected.Count, RunReport.Get("missingSeams")!.AsArray().Count);

            // The content names of this battle that resolve to nothing are all known gaps, each reported.
            var content = check.MissingContent.Select(n => n[..n.IndexOf(" (", StringComparison.Ordinal)]).ToList();
            Assert.All(content, n => Assert.Contains(n, KnownGaps.Content));
            var passive = Lanternfall.Game.Meta.Loadout.CharacterSelection!.passiveTemplate!;
            // Stricter than the subset check above: the passive must be reported exactly when it
            // is a known gap, so a filled gap that is still listed fails here.
            Assert.Equal(KnownGaps.Content.Contains("passive " + passive), content.Contains("passive " + passive));
            Assert.Equal(check.MissingContent.Count, log.Errors.Count(e => e.Contains("nothing provides", StringComparison.Ordinal)));
        }
        finally { Log.IsGM = false; }
    }

    [Fact]
    public void A_release_battle_writes_one_warning_and_no_error_or_notice()
    {
        using var log = new LogCapture();
        using var bed = new BattleTestBed(autoplay: false);
        bed.Host.RunFrames(2);
        var expected = ExpectedMissing(SeamScope.Battle, SeamScope.Component);
        Assert.Empty(Reported(log, LogLevel.Error));
        // A release build gathers all missing systems into one warning, and writes none when
        // nothing is missing.
        Assert.Equal(expected.Count > 0 ? 1 : 0, log.Messages.Count(m => m.Level == LogLevel.Warning && m.Text.Contains("systems missing", StringComparison.Ordinal)));
        Assert.Null(GameObject.Find(SeamCheck.NoticeName));
    }

    [Theory]
    [InlineData(eChannel.TapTap)]
    [InlineData(eChannel.Google)]
    public void A_development_title_screen_reports_only_the_known_gaps_of_its_channel(eChannel channel)
    {
        using var log = new LogCapture();
        try
        {
            // The channel and development flag are put in place before the load, so the title
            // scene starts up with them.
            using var bed = new TitleTestBed(beforeLoad: () => VersionStyle.Instance = new VersionStyle { Channel = channel, IsGM = true });
            bed.Host.RunFrames(2);
            // The Google channel also expects the gated title seams; the other channel is checked
            // against the title scope alone.
            var scopes = channel == eChannel.Google ? new[] { SeamScope.Title, SeamScope.GatedTitle } : new[] { SeamScope.Title };
            AssertOnlyKnownGaps(ExpectedMissing(scopes), Reported(log, LogLevel.Error));
        }
        finally { Log.IsGM = false; }
    }

    private sealed class ThemePanel : IThemePanel
    {
        public int Opened;

        public void Open(Lanternfall.Game.UI.TitleScreen.TitleScreenController owner) => Opened++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_theme_button_shows_and_opens_only_with_a_theme_panel(bool registered)
    {
        var panel = new ThemePanel();
        using var bed = new TitleTestBed();
        // The title's own theme panel is taken away, or replaced by the fake, before the main menu shows.
        var own = Seam<IThemePanel>.Current!;
        if (registered) Seam<IThemePanel>.Register(panel);
        else Seam<IThemePanel>.Unregister(own);
        bed.Seconds(1.5);
        var button = bed.Controller.themeButton!;
        Assert.Equal(registered, button.GameObject.ActiveInHierarchy);
        // Invoking the event directly works even on a hidden button, so the unregistered case also
        // shows that a click without a panel does no harm.
        button.OnClick.Invoke();
        Assert.Equal(registered ? 1 : 0, panel.Opened);
    }
}
