/*
 * Checks the list made by ContentNames.Scan against the code and against KnownGaps, in both
 * directions: no unlisted name may fail, and no listed gap may be out of date. Two further tests
 * guard the scan itself, so that it cannot pass by overlooking a kind or a folder.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Tests.Content;

/// <summary>Every name in the content resolves to something the code provides, apart from the listed gaps.</summary>
public sealed class ContentNameTests : IDisposable
{
    private readonly GameHost _host;
    private readonly List<(ContentName Name, bool Resolves)> _names;

    /// <summary>
    /// The registrations must come before the scan, which looks names up in the catalogs they fill.
    /// </summary>
    public ContentNameTests()
    {
        EngineLog.ToConsole = false;
        _host = new GameHost(new HostOptions { Clock = new ManualClock() });
        GameServices.Install(_host);
        GameSetup.RegisterAll();
        PickupTemplates.RegisterAll();
        _names = ContentNames.Scan();
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Kinds => new(ContentNames.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_name_of_this_kind_resolves_or_is_a_known_gap(string kind)
    {
        // Gaps are matched by kind and name without the file, so one entry excuses the name
        // wherever it is used.
        var gaps = KnownGaps.Content.ToHashSet(StringComparer.Ordinal);
        var unresolved = _names.Where(n => n.Name.Kind == kind && !n.Resolves && !gaps.Contains(n.Name.Key))
            .Select(n => $"{n.Name.Key} (in {n.Name.File})").Distinct().ToList();
        Assert.True(unresolved.Count == 0, "Names that resolve to nothing:\n" + string.Join("\n", unresolved));
    }

    [Fact]
    public void Every_known_gap_is_still_used_and_still_open()
    {
        // A name used in several files has several entries, which are merged here under one key.
        var used = _names.GroupBy(n => n.Name.Key).ToDictionary(g => g.Key, g => g.Any(n => n.Resolves));
        var stale = KnownGaps.Content.Where(g => !used.TryGetValue(g, out var resolves) || resolves).ToList();
        Assert.True(stale.Count == 0, "Known gaps that now resolve or are no longer used (remove them from the list):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_scan_sees_every_kind_it_checks()
    {
        // A kind that finds nothing would pass without checking anything (a renamed member in the content).
        var seen = _names.Select(n => n.Name.Kind).ToHashSet();
        // Summon is exempt, so content that names no summon still passes.
        var unseen = ContentNames.Kinds.Where(k => k != ContentNames.Summon && !seen.Contains(k)).ToList();
        Assert.Empty(unseen);
    }

    [Fact]
    public void The_scan_knows_every_content_folder()
    {
        // Takes the first path segment; files at the content root have none and are skipped.
        var folders = GameContent.Paths().Where(p => p.Contains('/')).Select(p => p[..p.IndexOf('/')]).Distinct().ToList();
        Assert.All(folders, f => Assert.Contains(f, ContentNames.Folders));
    }
}
