/*
 * Lists stored past runs on the title and opens a run's report, starts its replay or copies its
 * seed. Build makes the scroll list once, and Fill must come after it, because Fill does nothing
 * until the list exists. RunHistoryMenuState finds the live screen through Current and calls Fill
 * in OnShow, so the rows are rebuilt from RunHistory on each showing. Row turns one JSON entry
 * into two text lines plus buttons, and the report button leads to ShowReport.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run.Replays;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The title's list of past runs (newest first): date, hero, gun, map, Darkness, result, time, level, kills, score and
/// seed, each with "Watch replay" (while its replay is kept) and a button that copies the seed.
/// </summary>
public sealed class RunHistoryScreen : Component
{
    public const string TitleKey = "Replay_History", ButtonKey = "Replay_HistoryButton", EmptyKey = "Replay_HistoryEmpty",
        CopySeedKey = "Replay_CopySeed", ReportKey = "Replay_Report", SeedKey = "Replay_Seed", StoppedKey = "Replay_Stopped";

    /// <summary>Rows shown at most (the file keeps more).</summary>
    public const int MaxRows = 50;

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so readers must allow for null.
    /// </summary>
    private static readonly HostLocal<RunHistoryScreen?> s_current = new();

    public static RunHistoryScreen? Current { get => s_current.Value; private set => s_current.Value = value; }

    public Panel? panel;
    public Button? closeButton;
    public Lanternfall.Game.UI.Report.RunReportPage? reportPage;
    /// <summary>
    /// Null until Build runs; Fill checks it, and Row relies on that check.
    /// </summary>
    private RectTransform? _content;

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        // The page's back button is wired once here, so reportPage has to be assigned before Start
        // runs.
        reportPage?.backButton?.OnClick.AddListener(CloseReport);
    }

    /// <summary>Opens the report page on an entry's stored figures.</summary>
    public void ShowReport(JsonObject run)
    {
        // An entry without stored figures leaves the list as it is.
        if (reportPage is null || RunHistory.Report(run) is not { } figures) return;
        reportPage.Show(Lanternfall.Game.Run.RunRecorder.FromJson(figures));
        reportPage.backButton?.Select();
    }

    public void CloseReport()
    {
        // Does nothing unless the report is open, so a repeated call does not move the selection
        // to the close button again.
        if (reportPage is null || !reportPage.IsShown) return;
        reportPage.Hide();
        closeButton?.Select();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this screen, so a newer screen that has already
        // registered itself stays current.
        if (Current == this) Current = null;
    }

    /// <summary>Builds the screen's frame under <paramref name="body"/>; the rows are made each time it opens.</summary>
    public void Build(RectTransform body, Vector2 size)
    {
        // For a 1200 by 800 body the list is 1140 by 610, placed at (600, 395).
        var scroll = UIFactory.ScrollView(body, new Vector2(size.X - 60, size.Y - 190), 6);
        GameUIFactory.Place(scroll, size.X / 2, size.Y / 2 - 5);
        _content = scroll.Content;
    }

    /// <summary>Fills the list from the stored history.</summary>
    public void Fill()
    {
        if (_content is null) return;
        // Counting down keeps the remaining indices valid even if a destroyed child leaves the
        // list at once.
        for (int i = _content.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(_content.Transform.GetChild(i).GameObject);
        var runs = RunHistory.Load();
        if (runs.Count == 0)
        {
            var empty = GameUIFactory.Text(_content, Text(EmptyKey, "No runs yet."), 22, new Vector2(900, 48), TextAlignment.MiddleCenter);
            empty.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48;
            return;
        }
        // Take keeps the first entries without sorting, so the order on screen is the one Load
        // returns.
        foreach (var run in runs.Take(MaxRows)) Row(run);
    }

    private void Row(JsonObject run)
    {
        var row = UIFactory.Object(_content!, "Run", new Vector2(1000, 64));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        // A date without an offset is read as UTC, then shown in local time; a missing or
        // unreadable one shows "?".
        string date = DateTimeOffset.TryParse((string?)run["date"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var d)
            ? d.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "?";
        double seconds = (double?)run["seconds"] ?? 0;
        // A result outside the three known words is shown as stored, and a missing one as "?".
        string result = (string?)run["result"] switch
        {
            "survived" => Text(LocalizationKeys.TitleYouSurvived, "Survived"),
            "died" => Text(LocalizationKeys.TitleYouDied, "Fell"),
            "stopped" => Text(StoppedKey, "Left unfinished"),
            var other => other ?? "?",
        };
        // A missing seed becomes 0, which is both the number shown and the one copied.
        int seed = (int?)run["seed"] ?? 0;
        string line1 = $"{date}   {(string?)run["character"]} · {GunName((string?)run["gun"])} · {(string?)run["map"]} · {string.Format(CultureInfo.InvariantCulture, Text("Label_Darkness", "Darkness {0}"), Math.Max(0, (int?)run["darkness"] ?? 0))}";
        // Negative times are raised to zero before formatting; 754.6 seconds reads 12:34.
        string line2 = $"{result}   {TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"mm\:ss", CultureInfo.InvariantCulture)}   Lv {(int?)run["level"] ?? 1}   ☠ {(int?)run["kills"] ?? 0}   ★ {(int?)run["score"] ?? 0}   {Text(SeedKey, "Seed")} {seed}";
        var a = GameUIFactory.Text(row, line1, 18, new Vector2(520, 28), TextAlignment.MiddleLeft);
        a.ShrinkToFit = true;
        a.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -4), new Vector2(520, 28));
        var b = GameUIFactory.Text(row, line2, 18, new Vector2(520, 28), TextAlignment.MiddleLeft, GameUISkin.Parchment);
        b.ShrinkToFit = true;
        b.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -32), new Vector2(520, 28));
        var copy = GameUIFactory.Button(row, CopySeedKey, () => Clipboard.SetText(seed.ToString(CultureInfo.InvariantCulture)), new Vector2(150, 44), fontSize: 16);
        // Buttons are laid out from the right edge with gaps of 8: watch covers 8 to 178, copy 186
        // to 336, report 344 to 464. In a 1000 wide row that leaves the report's left side at 536,
        // just clear of the text ending at 532.
        copy.RectTransform().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-186, 0), new Vector2(150, 44));
        if (RunHistory.Report(run) is not null)
        {
            var report = GameUIFactory.Button(row, ReportKey, () => ShowReport(run), new Vector2(120, 44), fontSize: 16);
            report.GameObject.Name = "ReportButton";
            report.RectTransform().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-344, 0), new Vector2(120, 44));
        }
        // The path is captured when the row is built, while the replay system is looked up at the
        // click.
        if (RunHistory.ReplayPath(run) is { } path)
        {
            var watch = GameUIFactory.Button(row, ReplaySystem.WatchKey, () => ReplaySystem.Current?.Watch(path), new Vector2(170, 44), fontSize: 16);
            watch.RectTransform().Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(170, 44));
        }
    }

    /// <summary>
    /// A loaded name of "PistolData" gives "Pistol"; if nothing loads or the name lacks that
    /// ending, the stored asset string is shown.
    /// </summary>
    private static string GunName(string? asset) => asset is null ? "?" : Player.GunData.Load(asset)?.name is { } n && n.EndsWith("Data", StringComparison.Ordinal) ? n[..^4] : asset;

    /// <summary>
    /// Only a null lookup uses the fallback; an empty translation is returned as it is.
    /// </summary>
    private static string Text(string key, string fallback) => LocalizationSystem.GetLocalizedValue(key) ?? fallback;
}

/// <summary>The title's run history screen.</summary>
public class RunHistoryMenuState : SimplePanelState
{
    protected override Panel? ScreenPanel => RunHistoryScreen.Current?.panel;

    protected override Button? BackButton => RunHistoryScreen.Current?.closeButton;

    protected override void OnShow() => RunHistoryScreen.Current?.Fill();
}
