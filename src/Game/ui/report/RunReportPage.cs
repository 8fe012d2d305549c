/*
 * Turns a run's record into a page of plots, bars, icons and text rows. Create builds the hidden
 * panel with empty plots and areas and stores their references on the component; Show fills them
 * and then reveals the panel. Fill finishes the record before its four steps read it, and each
 * step drops its old series or child objects first, so opening the page again doesn't pile up
 * content. The plots are reused between openings, while the rows for sources, build and recap are
 * created anew. A plot, label or area that is null is skipped without stopping the rest.
 */
using System.Globalization;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.UI.Report;

/// <summary>
/// The end screen's report page: four plots of the run on the left (damage per second, kills and live monsters per
/// minute, level over time, health over time with the hits marked), and on the right damage by source as bars, the
/// build in the order taken with the final stats, and the last three hits taken. Filled from the run's record each
/// time it opens.
/// </summary>
public class RunReportPage : Component
{
    public const string BtnReport = "Btn_Report";
    public const string TitleKey = "Report_Title";
    public const string DamageKey = "Report_Damage";
    public const string KillsKey = "Report_Kills";
    public const string LevelKey = "Report_Level";
    public const string HealthKey = "Report_Health";
    public const string SourcesKey = "Report_Sources";
    public const string BuildKey = "Report_Build";
    public const string RecapKey = "Report_Recap";
    public const string NoHitsKey = "Report_NoHits";
    public const string NoDamageKey = "Report_NoDamage";
    public const string LegendKillsKey = "Report_Legend_Kills";
    public const string LegendLiveKey = "Report_Legend_Live";
    /// <summary>
    /// Joined with the raw source name in SourceName, so a source gets its own text by adding a
    /// localization entry under that combined key.
    /// </summary>
    public const string SourcePrefix = "Report_Source_";

    public static readonly Color32 DamageColor = new(255, 170, 80);
    /// <summary>
    /// The legend text in Create repeats this colour as the hex F06E6E, and LiveColor as AA96FF;
    /// change them together or the legend stops matching the plot.
    /// </summary>
    public static readonly Color32 KillsColor = new(240, 110, 110);
    public static readonly Color32 LiveColor = new(170, 150, 255);
    public static readonly Color32 LevelColor = new(96, 196, 255);
    public static readonly Color32 HealthColor = new(120, 230, 130);

    public Panel? panel;
    public Button? backButton;
    public PlotGraphic? damagePlot, killsPlot, levelPlot, healthPlot;
    public Label? damageMax, killsMax, levelMax, healthMax, timeEnd;
    public RectTransform? sourcesArea, buildArea, recapArea;

    public bool IsShown => panel is { IsShown: true };

    /// <summary>The figures last drawn (what the plots show), for checks against the run summary.</summary>
    public RunRecorder? Shown { get; private set; }

    public void Show(RunRecorder? record)
    {
        Fill(record);
        panel?.Show();
    }

    public void Hide() => panel?.Hide();

    /// <summary>
    /// With null, only Shown changes and the widgets keep their content. Shown is set before the
    /// filling starts, so it names the record being drawn.
    /// </summary>
    public void Fill(RunRecorder? record)
    {
        Shown = record;
        if (record is null) return;
        // Must stay ahead of the fill steps, which read the record's lists and totals.
        record.Finish();
        FillPlots(record);
        FillSources(record);
        FillBuild(record);
        FillRecap(record);
    }

    private void FillPlots(RunRecorder r)
    {
        if (damagePlot is { } d)
        {
            // Add appends to the series list, so without this the previous run's curve would be
            // drawn under the new one.
            d.series.Clear();
            // No maximum is passed, so the plot scales to its own largest value. The label reads
            // the bucketed values, not the raw ones: in a run of 320 samples each of the 160
            // points averages two, so a second of 300 beside one of 100 shows as 200.
            var s = d.Add(r.damagePerSecond, DamageColor, PlotGraphic.Style.Area);
            Text(damageMax, Num(PlotGraphic.MaxOf(s.values)));
        }
        if (killsPlot is { } k)
        {
            k.series.Clear();
            var kills = r.killsPerMinute.Select(v => (float)v).ToList();
            var live = r.liveMonstersPerMinute.Select(v => (float)v).ToList();
            // Both series share one scale so their heights can be compared: a peak of 12 kills and
            // 30 live monsters puts the top at 30. The floor of 1 covers empty lists and runs
            // without kills.
            float max = MathF.Max(1, MathF.Max(kills.Count > 0 ? kills.Max() : 0, live.Count > 0 ? live.Max() : 0));
            // A line needs two points to show a course, so it is used only from the second live
            // sample on.
            if (live.Count > 1)
            {
                k.Add(kills, KillsColor, PlotGraphic.Style.Bars, max);
                k.Add(live, LiveColor, PlotGraphic.Style.Line, max);
            }
            else
            {
                // A run under a minute: both are one bar in the same slot, so the taller goes behind the shorter.
                bool liveBehind = (live.Count > 0 ? live[0] : 0) >= (kills.Count > 0 ? kills[0] : 0);
                // Series are drawn in the order they are added, so the one added first ends up
                // behind. With 5 live and 3 kills, the live bar goes in first and the kills bar
                // covers its lower part; on a tie the live bar also goes behind.
                if (liveBehind) k.Add(live, LiveColor, PlotGraphic.Style.Bars, max);
                k.Add(kills, KillsColor, PlotGraphic.Style.Bars, max);
                if (!liveBehind) k.Add(live, LiveColor, PlotGraphic.Style.Bars, max);
            }
            Text(killsMax, Num(max));
        }
        if (levelPlot is { } l)
        {
            l.series.Clear();
            // Rounded up to a whole level so the label is a clean number: a highest value of 7.4
            // gives a top of 8. An empty list gives 1.
            float top = MathF.Ceiling(r.levelPerSecond.Count > 0 ? r.levelPerSecond.Max() : 1);
            l.Add(r.levelPerSecond, LevelColor, PlotGraphic.Style.Line, top);
            Text(levelMax, "Lv." + Num(top));
        }
        if (healthPlot is { } h)
        {
            h.series.Clear();
            // Scaled to the maximum health instead of the highest sample, so a run spent at half
            // health fills half the plot. Samples above it are clamped to the top edge.
            h.Add(r.healthPerSecond.Select(v => (float)v).ToList(), HealthColor, PlotGraphic.Style.Area, r.MaxHP);
            // Hit times become fractions of the run's length: a hit at 30 s in a 120 s run is
            // marked at 0.25. The floor of one second prevents a division by zero.
            float len = Math.Max(1f, r.Seconds);
            h.markers = r.hits.Select(x => x.time / len).ToArray();
            Text(healthMax, Num(r.MaxHP));
        }
        Text(timeEnd, Clock(r.Seconds));
    }

    private void FillSources(RunRecorder r)
    {
        if (sourcesArea is null) return;
        // Runs before the empty check, so old bars also disappear when the new run has no damage.
        Clear(sourcesArea);
        var list = r.SourcesByDamage();
        if (list.Count == 0)
        {
            Row(sourcesArea, Loc.Get(NoDamageKey), 0, GameUISkin.DimText);
            return;
        }
        // The first entry sets the longest bar, which relies on SourcesByDamage returning the
        // largest first. The total covers the whole list, so the percentages of the six rows shown
        // can add up to less than 100.
        long top = list[0].Value, total = list.Sum(p => p.Value);
        float w = sourcesArea.Rect.Width;
        // Six rows at a pitch of 24 take 144, which fits the area's height of 146.
        for (int i = 0; i < Math.Min(6, list.Count); i++)
        {
            var (source, dmg) = list[i];
            float y = -i * 24;
            var bar = UIFactory.Image(sourcesArea, "Bar", new Vector2(10, 16), null, DamageColor.WithAlpha(0.75f));
            bar.RaycastTarget = false;
            // The 270 kept free is 150 for the name column plus 120 for the value text. In the 570
            // wide area the top source gets a bar of 300 and one with half its damage gets 150;
            // tiny sources keep a visible 2.
            float bw = MathF.Max(2, (w - 270) * dmg / Math.Max(1, top));
            bar.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, y - 4), new Vector2(bw, 16));
            var name = GameUIFactory.Text(sourcesArea, SourceName(source), 16, new Vector2(146, 22), TextAlignment.MiddleLeft, GameUISkin.Parchment);
            name.ShrinkToFit = true;
            name.MinFontSize = 10;
            name.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(146, 22));
            var value = GameUIFactory.Text(sourcesArea, Num(dmg) + "  " + (100.0 * dmg / Math.Max(1, total)).ToString("0", CultureInfo.InvariantCulture) + "%", 15, new Vector2(120, 22), TextAlignment.MiddleLeft, GameUISkin.DimText);
            // Starts 6 after the end of the bar, so the figure moves with the bar's length.
            value.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(156 + bw, y), new Vector2(120, 22));
        }
    }

    private void FillBuild(RunRecorder r)
    {
        if (buildArea is null) return;
        Clear(buildArea);
        var template = PowerupIcon.Template(30);
        // Fourteen icons at a pitch of 34 take 476 of the area's 570. Two rows are shown, so
        // entries after the 28th are left out to keep room for the stats.
        const int perRow = 14;
        for (int i = 0; i < r.build.Count && i < perRow * 2; i++)
        {
            var go = Instantiate(template, buildArea.Transform);
            // Wraps by division and remainder: icon 15 lands in column 1 of row 1, at x 34 and y
            // -34.
            go.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((i % perRow) * 34, -(i / perRow) * 34), new Vector2(30, 30));
            var icon = go.GetComponent<PowerupIcon>()!;
            icon.data = r.build[i].powerup;
            // The level is written only for powerups that can be taken to level 2 or higher; on
            // the others it would say nothing.
            if (icon.lvTMP is not null) icon.lvTMP.Text = r.build[i].powerup.OnSelectMaxLv >= 2 ? "Lv." + r.build[i].level : "";
        }
        // Final stats in three columns below the icons.
        var stats = r.storedStats ?? Lanternfall.Game.Powerups.PowerupRunReport.Stats(PlayerController.Instance);
        int n = 0;
        // The stats start 6 below the icon rows in use, counted by rounding up and capped at two:
        // no icons give -6, 14 give -40 and 15 give -74.
        float top = -(Math.Min(2, (r.build.Count + perRow - 1) / perRow)) * 34 - 6;
        foreach (var (key, node) in stats)
        {
            // A key that isn't a StatType name is skipped before n grows, so it leaves no gap in
            // the columns.
            if (!Enum.TryParse<StatType>(key, out var type)) continue;
            // A value that can't be read as a number is shown as 0.
            double v = node is System.Text.Json.Nodes.JsonValue jv && jv.TryGetValue<double>(out var x) ? x : 0;
            var label = GameUIFactory.Text(buildArea, Loc.Get(StatLabels.Get(type)) + " " + v.ToString("0.##", CultureInfo.InvariantCulture), 13, new Vector2(190, 18), TextAlignment.MiddleLeft, GameUISkin.Parchment);
            label.ShrinkToFit = true;
            label.MinFontSize = 9;
            label.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((n % 3) * 192, top - (n / 3) * 18), new Vector2(190, 18));
            n++;
        }
    }

    private void FillRecap(RunRecorder r)
    {
        if (recapArea is null) return;
        Clear(recapArea);
        int i = 0;
        foreach (var h in r.LastHits(3))
        {
            // A zero offset has no direction, so arrow and distance are both left out.
            string from = h.offset == Vector2.Zero ? "" : "  " + Arrow(h.offset) + " " + h.offset.Length().ToString("0.0", CultureInfo.InvariantCulture) + " m";
            // Arguments are evaluated left to right: i++ passes the old index as the row, and the
            // colour test then sees the raised value. So i == 1 is true for row 0, and the first
            // hit returned is the one tinted red.
            Row(recapArea, Clock(h.time) + "   " + SourceName(h.source) + "   −" + h.amount + "   ♥ " + h.hpAfter + from, i++, i == 1 ? new Color32(255, 150, 150) : GameUISkin.Parchment);
        }
        if (i == 0) Row(recapArea, Loc.Get(NoHitsKey), 0, GameUISkin.DimText);
    }

    /// <summary>
    /// Anchored to both side edges with a width of 0, so the row spans its area. Rows have a pitch
    /// of 24 and a height of 22, which puts the end of a third row at 70.
    /// </summary>
    private static void Row(RectTransform area, string text, int i, Color32 color)
    {
        var l = GameUIFactory.Text(area, text, 17, new Vector2(area.Rect.Width, 22), TextAlignment.MiddleLeft, color);
        l.ShrinkToFit = true;
        l.MinFontSize = 10;
        l.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, -i * 24), new Vector2(0, 22));
    }

    private static void Clear(RectTransform area)
    {
        // Goes from last to first so that removing a child can't shift the indexes still to be
        // visited. Each child is switched off before Destroy, so it is hidden even if the removal
        // itself comes later.
        for (int i = area.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = area.Transform.GetChild(i).GameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>An arrow pointing from the player towards where the hit came from (y up).</summary>
    public static string Arrow(Vector2 offset) => RunRecorder.Compass(offset) switch
    {
        "N" => "↑", "NE" => "↗", "E" => "→", "SE" => "↘", "S" => "↓", "SW" => "↙", "W" => "←", "NW" => "↖", _ => "",
    };

    /// <summary>The player-facing name of a damage source: the gun for its bullets, a monster's name, a text of
    /// its own ("Report_Source_" + name), else the object's name.</summary>
    public static string SourceName(string source)
    {
        var gun = PlayerController.Instance?.gun;
        var data = gun?.gunData ?? gun?.defaultGun;
        // Bullets are recorded under a tag, so the gun's name is used only when the source equals
        // the tag of the gun the player holds now.
        if (data is not null && source == data.bulletOPTag)
        {
            // A name equal to its own key counts as untranslated and is passed over in favour of
            // the text looked up by the gun's data name.
            if (data.nameString is { Length: > 0 } n && n != data.nameStringID.key) return n;
            if (LocalizationSystem.GetLocalizedValue(LocalizationKeys.GunName(data.name)) is { Length: > 0 } gunName) return gunName;
        }
        // Tried before the monster names, so a text made for this source wins over a monster of
        // the same name.
        if (LocalizationSystem.GetLocalizedValue(SourcePrefix + source) is { Length: > 0 } own) return own;
        if (LocalizationSystem.GetLocalizedValue(LocalizationKeys.MonsterName(source)) is { Length: > 0 } monster) return monster;
        return Readable(source);
    }

    /// <summary>An object's name as words: "SummonBullet(Clone)" reads "Summon Bullet".</summary>
    public static string Readable(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        foreach (char c in name.Replace("(Clone)", "", StringComparison.Ordinal))
        {
            if (c == '_') { sb.Append(' '); continue; }
            // A space goes in only where a capital follows something that is neither a space nor a
            // capital: "SummonBullet" is split, "HPBar" stays whole, and "Fire_Ball" gets just the
            // space from its underscore.
            if (char.IsUpper(c) && sb.Length > 0 && sb[^1] != ' ' && !char.IsUpper(sb[^1])) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// From 10000 up the value is cut to thousands with at most one decimal, so 12345 reads
    /// "12.3k"; below that it is rounded to a whole number. The invariant culture keeps the decimal
    /// point the same in every language.
    /// </summary>
    private static string Num(double v) => v >= 10000 ? (v / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k" : Math.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Minutes are not split into hours, so 3725 s reads "62:05". Fractions are dropped and
    /// negative times read "00:00".
    /// </summary>
    private static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static void Text(Label? l, string s)
    {
        if (l is not null) l.Text = s;
    }

    /// <summary>Builds the page (hidden) on <paramref name="root"/>.</summary>
    public static RunReportPage Create(RectTransform root)
    {
        var p = GameUIFactory.Panel(root, "RunReportPage", new Vector2(1220, 600), FrameStyle.Panel, PanelEntrance.Fade);
        GameUIFactory.Place(p, 640, 330);
        var rt = p.RectTransform();
        var page = p.GameObject.AddComponent<RunReportPage>();
        page.panel = p;
        GameUIFactory.Place(GameUIFactory.Title(rt, TitleKey, new Vector2(600, 40), 30), 610, 30);

        PlotGraphic Plot(string key, int row, out Label max)
        {
            // Each plot takes a band of 128: the title, then the 96 high chart 24 below it. Row 2
            // starts at 62 + 256 = 318. Offsets are negated because y runs upwards from the
            // top-left anchor.
            float y = 62 + row * 128;
            var title = GameUIFactory.LocalizedText(rt, key, 17, new Vector2(420, 22), TextAlignment.MiddleLeft, GameUISkin.Lantern);
            title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -y), new Vector2(460, 22));
            var go = UIFactory.Object(rt, "Plot " + key, new Vector2(560, 96));
            go.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -y - 24), new Vector2(560, 96));
            var plot = go.GameObject.AddComponent<PlotGraphic>();
            max = GameUIFactory.Text(go, "", 13, new Vector2(80, 16), TextAlignment.UpperRight, GameUISkin.DimText);
            // Hung from the plot's own top-right corner, so the label stays inside the chart if
            // the plot is moved.
            max.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4, -2), new Vector2(80, 16));
            return plot;
        }
        page.damagePlot = Plot(DamageKey, 0, out page.damageMax!);
        page.killsPlot = Plot(KillsKey, 1, out page.killsMax!);
        page.levelPlot = Plot(LevelKey, 2, out page.levelMax!);
        page.healthPlot = Plot(HealthKey, 3, out page.healthMax!);
        var legend = GameUIFactory.Text(rt, "", 14, new Vector2(200, 20), TextAlignment.MiddleRight, GameUISkin.DimText);
        legend.RichText = true;
        // Its right edge is at 590, where the plots end (30 + 560), and its height is that of the
        // kills title in row 1.
        legend.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(590, -62 - 128), new Vector2(260, 22));
        legend.Text = "<color=#F06E6E>■</color> " + Loc.Get(LegendKillsKey) + "   <color=#AA96FF>—</color> " + Loc.Get(LegendLiveKey);
        page.timeEnd = GameUIFactory.Text(rt, "", 13, new Vector2(80, 16), TextAlignment.UpperRight, GameUISkin.DimText);
        // Sits 2 under the last plot, which ends at 62 + 3 * 128 + 24 + 96 = 566.
        page.timeEnd.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(590, -62 - 3 * 128 - 122), new Vector2(80, 16));

        RectTransform Area(string key, float y, float height)
        {
            var title = GameUIFactory.LocalizedText(rt, key, 17, new Vector2(560, 22), TextAlignment.MiddleLeft, GameUISkin.Lantern);
            title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(630, -y), new Vector2(560, 22));
            var area = UIFactory.Object(rt, "Area " + key, new Vector2(570, height));
            area.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(630, -y - 26), new Vector2(570, height));
            return area;
        }
        // The three areas stack with little slack: sources end at 62 + 26 + 146 = 234 and build at
        // 236 + 26 + 186 = 448, just above the next title. Making one taller means moving those
        // below it.
        page.sourcesArea = Area(SourcesKey, 62, 146);
        page.buildArea = Area(BuildKey, 236, 186);
        page.recapArea = Area(RecapKey, 452, 76);

        var back = GameUIFactory.Button(rt, LocalizationKeys.BtnBack, null, new Vector2(200, 44));
        GameUIFactory.Place(back, 1110, 30);
        page.backButton = back;
        // Gives gamepad players a starting focus on the page.
        p.gamepadDefaultSelectable = back;
        return page;
    }
}
