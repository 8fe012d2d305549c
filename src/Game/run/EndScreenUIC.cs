/*
 * Builds and runs the screen that closes a run. Create lays out the headings, score rows, buttons
 * and report page; SetScores and SetPoints fill in the texts, and Show starts a coroutine that
 * reveals the parts in turn. Hide stops that coroutine, hides the panels and detaches the
 * listeners that Show attached, so the two belong together. The report page replaces the button
 * panel while it is open, and ButtonsShown tells whether the buttons may come back afterwards.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>
/// The end-of-run screen: the survived or died heading, then (on real time, so it plays while the run stands
/// paused) the score lines one by one, then the cover and the retry and quit buttons.
/// </summary>
public class EndScreenUIC : Component
{
    /// <summary>
    /// Starts with the space that separates the line's name from its count; the opening and closing
    /// parts must stay a matching pair.
    /// </summary>
    public const string ColorOpen = " <color=#F5D6C1>(";
    public const string ColorClose = ")</color>";

    public Panel? youSurvivedPanel, youDiedPanel, screenCoverPanel, quitButtonPanel;

    /// <summary>One per line: time survived, enemies killed, levels earned, difficulty, total.</summary>
    public Panel[] scorePanels = Array.Empty<Panel>();

    public Button? SupportBtn;
    public Button? retryButton, quitButton, reportButton;

    /// <summary>The page of plots and figures behind the report button.</summary>
    public Lanternfall.Game.UI.Report.RunReportPage? reportPage;

    /// <summary>Open the report page as soon as the buttons are up (a launch option, for screenshots).</summary>
    public static bool OpenReportFirst { get => s_openReportFirst.Value; set => s_openReportFirst.Value = value; }

    private static readonly HostLocal<bool> s_openReportFirst = new();

    /// <summary>
    /// These four hold localization keys, not texts; LineLabel looks them up when the scores are
    /// set.
    /// </summary>
    public string timeSurvivedLabel = LocalizationKeys.LabelTimeSurvived;
    public string enemiesKilledLabel = LocalizationKeys.LabelEnemiesKilled;
    public string levelsEarnedLabel = LocalizationKeys.LabelLevelsEarned;
    public string diffLabel = LocalizationKeys.LabelDifficulty;

    public Label? timeSurvivedLabelTMP, timeSurvivedScoreTMP;
    public Label? enemiesKilledLabelTMP, enemiesKilledScoreTMP;
    public Label? levelsEarnedLabelTMP, levelsEarnedScoreTMP;
    public Label? diffLabelTMP, diffScoreTMP;
    public Label? totalScoreTMP;
    public Label? pointsTMP;

    /// <summary>
    /// Non-null only while the reveal is running, so that Show and Hide know whether there is one
    /// to stop.
    /// </summary>
    private Coroutine? _reveal;
    /// <summary>
    /// Looks the support panel up at the click, and does nothing if none is present by then.
    /// </summary>
    private readonly Action _support = static () => Seam<ISupportPanel>.Current?.Open();
    private readonly Action _openReport, _closeReport;

    public EndScreenUIC()
    {
        // Kept as fields so that Hide can remove the same delegates that Show added.
        _openReport = ShowReport;
        _closeReport = HideReport;
    }

    /// <summary>Opens the report page over the scores; its back button returns to them.</summary>
    public void ShowReport()
    {
        if (reportPage is null) return;
        // The buttons go away while the report is open, and the selection moves to its back button
        // so that a gamepad has something to act on.
        quitButtonPanel?.Hide();
        reportPage.Show(Lanternfall.Game.Run.RunRecorder.Instance);
        reportPage.backButton?.Select();
    }

    public void HideReport()
    {
        if (reportPage is null || !reportPage.IsShown) return;
        reportPage.Hide();
        // The buttons return only if the reveal had already put them up; before that, showing them
        // is left to Reveal.
        if (ButtonsShown)
        {
            quitButtonPanel?.Show();
            reportButton?.Select();
        }
    }

    /// <summary>True once the reveal has finished and the buttons are up.</summary>
    public bool ButtonsShown { get; private set; }

    public bool Survived { get; private set; }

    /// <summary>
    /// Does not fill in any scores: SetScores and SetPoints have to be called separately. A reveal
    /// still running is stopped first, so that two do not show the panels side by side.
    /// </summary>
    public void Show(bool survived)
    {
        Survived = survived;
        (survived ? youSurvivedPanel : youDiedPanel)?.Show();
        if (_reveal is not null) StopCoroutine(_reveal);
        _reveal = StartCoroutine(Reveal());
        SupportBtn?.OnClick.AddListener(_support);
        // Without a support panel to open, the button is hidden.
        SupportBtn?.GameObject.SetActive(Seam<ISupportPanel>.IsPresent);
        reportButton?.OnClick.AddListener(_openReport);
        reportPage?.backButton?.OnClick.AddListener(_closeReport);
    }

    /// <summary>
    /// With the five rows made by Create, the buttons come up after about 1.5 + 5 × 0.1 + 1 = 3
    /// seconds of real time.
    /// </summary>
    private IEnumerator Reveal()
    {
        ButtonsShown = false;
        yield return new WaitForSecondsRealtime(1.5f);
        foreach (var p in scorePanels)
        {
            p.Show();
            yield return new WaitForSecondsRealtime(0.1f);
        }
        yield return new WaitForSecondsRealtime(1f);
        screenCoverPanel?.Show();
        quitButtonPanel?.Show();
        ButtonsShown = true;
        // Cleared before the report may open, since the coroutine has nothing left to stop.
        _reveal = null;
        if (OpenReportFirst) ShowReport();
    }

    public void Hide()
    {
        // Stopped first, because a reveal still waiting would otherwise show panels again after
        // they were hidden here.
        if (_reveal is not null) StopCoroutine(_reveal);
        _reveal = null;
        ButtonsShown = false;
        // Both headings are hidden whichever was shown, so this does not depend on Survived.
        youSurvivedPanel?.Hide();
        youDiedPanel?.Hide();
        foreach (var p in scorePanels) p.Hide();
        screenCoverPanel?.Hide();
        quitButtonPanel?.Hide();
        reportPage?.Hide();
        SupportBtn?.OnClick.RemoveListener(_support);
        reportButton?.OnClick.RemoveListener(_openReport);
        reportPage?.backButton?.OnClick.RemoveListener(_closeReport);
    }

    /// <summary>
    /// Each line puts the raw count in the label and the points earned for it in the value. The
    /// difficulty count comes from the current Loadout, not from the score, so it must still be
    /// that of the run just played.
    /// </summary>
    public void SetScores(Score score)
    {
        Line(timeSurvivedLabelTMP, timeSurvivedScoreTMP, timeSurvivedLabel, score.timeSurvivedString, score.timeSurvivedScore);
        Line(enemiesKilledLabelTMP, enemiesKilledScoreTMP, enemiesKilledLabel, score.enemiesKilled.ToString(), score.enemiesKilledScore);
        Line(levelsEarnedLabelTMP, levelsEarnedScoreTMP, levelsEarnedLabel, score.levelsEarned.ToString(), score.levelsEarnedScore);
        Line(diffLabelTMP, diffScoreTMP, diffLabel, Loadout.difficultyLevel.ToString(), score.difficultyScore);
        if (totalScoreTMP is not null) totalScoreTMP.Text = score.totalScore.ToString();
    }

    /// <summary>The points the run earned and the balance after it.</summary>
    public void SetPoints(int earned, int balance)
    {
        // With 30 earned and a balance of 120, the text carries +30 after the first label and 120
        // after the second.
        if (pointsTMP is not null) pointsTMP.Text = $"{Loc.Get(LocalizationKeys.LabelPointsEarned)} +{earned}   {Loc.Get(LocalizationKeys.LabelPoints)} {balance}";
    }

    /// <summary>The label text of a line: its name and, in the highlight colour, the count behind it.</summary>
    public static string LineLabel(string key, string count) => Loc.Get(key) + ColorOpen + count + ColorClose;

    /// <summary>
    /// Either label may be missing; the other is still filled.
    /// </summary>
    private static void Line(Label? label, Label? value, string key, string count, int points)
    {
        if (label is not null) label.Text = LineLabel(key, count);
        if (value is not null) value.Text = points.ToString();
    }

    /// <summary>Builds the screen on its own canvas, everything hidden.</summary>
    public static EndScreenUIC Create()
    {
        var canvas = GameUIFactory.Canvas("EndScreen", sortOrder: 30);
        var root = canvas.RectTransform;
        var ui = canvas.GameObject.AddComponent<EndScreenUIC>();

        ui.screenCoverPanel = GameUIFactory.Screen(root, "ScreenCover", backdrop: true);

        // Both headings are placed at the same spot, which works because Show reveals just one of
        // them.
        Panel Heading(string name, string key, Color32 color)
        {
            var p = GameUIFactory.Panel(root, name, new Vector2(640, 96), FrameStyle.Dialog, PanelEntrance.Pop);
            var t = GameUIFactory.LocalizedText(p.RectTransform(), key, 46, new Vector2(600, 80), TextAlignment.MiddleCenter, color);
            t.RectTransform.Stretch(16, 8, 16, 8);
            GameUIFactory.Place(p, 640, 72);
            return p;
        }
        ui.youSurvivedPanel = Heading("YouSurvived", LocalizationKeys.TitleYouSurvived, GameUISkin.Lantern);
        ui.youDiedPanel = Heading("YouDied", LocalizationKeys.TitleYouDied, GameUISkin.Ember);

        var panels = new List<Panel>();
        // Adds each row to the list in call order, which is also the order in which Reveal shows
        // them.
        Panel Row(int i, out Label label, out Label value, bool total = false)
        {
            var p = GameUIFactory.Panel(root, "Score" + i, new Vector2(620, 52), total ? FrameStyle.Panel : FrameStyle.Inset, PanelEntrance.RiseFromBelow);
            var rt = p.RectTransform();
            label = GameUIFactory.Text(rt, "", total ? 28 : 24, new Vector2(420, 44), TextAlignment.MiddleLeft, total ? GameUISkin.Lantern : null);
            // Needed because LineLabel puts colour markup into the text, which would otherwise
            // appear as plain characters.
            label.RichText = true;
            label.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(-180, -8));
            value = GameUIFactory.Text(rt, "0", total ? 30 : 26, new Vector2(150, 44), TextAlignment.MiddleRight, total ? GameUISkin.Lantern : null);
            value.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(150, -8));
            // Rows are 52 high and 56 apart, and the total sits 8 lower to set it off: 166, 222,
            // 278, 334, then 166 + 224 + 8 = 398.
            GameUIFactory.Place(p, 640, 166 + i * 56 + (total ? 8 : 0));
            panels.Add(p);
            return p;
        }
        Row(0, out ui.timeSurvivedLabelTMP!, out ui.timeSurvivedScoreTMP!);
        Row(1, out ui.enemiesKilledLabelTMP!, out ui.enemiesKilledScoreTMP!);
        Row(2, out ui.levelsEarnedLabelTMP!, out ui.levelsEarnedScoreTMP!);
        Row(3, out ui.diffLabelTMP!, out ui.diffScoreTMP!);
        Row(4, out var totalLabel, out ui.totalScoreTMP!, total: true);
        // The total has no count, so SetScores leaves its label alone and the name is bound to its
        // key here.
        GameUIFactory.Localize(totalLabel, LocalizationKeys.LabelTotalScore);
        ui.scorePanels = panels.ToArray();

        var buttons = GameUIFactory.Panel(root, "QuitButtonPanel", new Vector2(620, 110), FrameStyle.None, PanelEntrance.RiseFromBelow);
        var brt = buttons.RectTransform();
        ui.pointsTMP = GameUIFactory.Text(brt, "", 22, new Vector2(620, 30), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        ui.pointsTMP.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(620, 30));
        var retry = GameUIFactory.Button(brt, LocalizationKeys.BtnRetry, null, new Vector2(200, 60), ButtonStyle.Primary);
        // The main row's buttons are 200 wide and centred at -215, 0 and 215, which leaves 15
        // between neighbours.
        retry.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-215, 0), new Vector2(200, 60));
        var report = GameUIFactory.Button(brt, Lanternfall.Game.UI.Report.RunReportPage.BtnReport, null, new Vector2(200, 60));
        report.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(200, 60));
        var quit = GameUIFactory.Button(brt, LocalizationKeys.BtnQuitToTitle, null, new Vector2(200, 60));
        quit.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(215, 0), new Vector2(200, 60));
        ui.reportButton = report;
        var support = GameUIFactory.Button(brt, LocalizationKeys.TitleSupport, null, new Vector2(200, 44));
        // The second row lies below the panel's bottom edge: at -52 with a height of 44, it ends 8
        // under the main row. The centres at -108 and 108 leave 16 between the two buttons.
        support.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-108, -52), new Vector2(200, 44));
        ui.SupportBtn = support;
        // The battle just played, from its replay (in a replay: that replay again); beside Support, under the main row.
        var watch = GameUIFactory.Button(brt, Replays.ReplaySystem.WatchKey, static () => Replays.ReplaySystem.Current?.WatchThisBattle(), new Vector2(200, 44), fontSize: 18);
        watch.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(108, -52), new Vector2(200, 44));
        // Above the strip of powerups taken, which the end states show along the bottom edge.
        GameUIFactory.Place(buttons, 640, 492);
        buttons.gamepadDefaultSelectable = retry;
        // Retry and quit get no click action here, unlike the watch button; the fields make them
        // reachable for whoever handles those choices.
        ui.retryButton = retry;
        ui.quitButton = quit;
        ui.quitButtonPanel = buttons;
        ui.reportPage = Lanternfall.Game.UI.Report.RunReportPage.Create(root);
        return ui;
    }

    /// <summary>Shows or hides the retry button (a trial run cannot be retried); the quit button takes its place in
    /// the middle and the gamepad's first choice.</summary>
    public void SetRetryShown(bool shown)
    {
        if (retryButton is null || quitButton is null) return;
        retryButton.GameObject.SetActive(shown);
        var q = quitButton.RectTransform();
        // Without retry, the remaining two are centred as a pair: report at -110 and quit at 110,
        // each 200 wide, with 20 between them. The height is kept.
        q.AnchoredPosition = new Vector2(shown ? 215 : 110, q.AnchoredPosition.Y);
        if (reportButton is not null)
        {
            var r = reportButton.RectTransform();
            r.AnchoredPosition = new Vector2(shown ? 0 : -110, r.AnchoredPosition.Y);
        }
        // The default selection must follow, because a hidden retry button cannot serve as the
        // gamepad's starting point.
        if (quitButtonPanel is not null) quitButtonPanel.gamepadDefaultSelectable = shown ? retryButton : quitButton;
    }
}
