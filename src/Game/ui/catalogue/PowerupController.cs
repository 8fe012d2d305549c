/*
 * Builds the catalogue panel from code and then drives it. Build lays out the tab row, four
 * overlapping lists and one description that the lists share, then hands them to the controller it
 * adds to the panel. Awake wires each tab to the list with the same index and ties scrolling to
 * the panel's tween, and OnDestroy undoes that wiring. Opening goes through Fill or Show, which
 * fills the lists once and leaves Select to make one of them active.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.UI.Catalogue;

/// <summary>
/// The title's powerup catalogue: four tabs (powerup trees, character powerups, synergies, devil deals), each
/// showing its content controller's list, and one description of the chosen powerup. Filled the first time it
/// opens; scrolling works only while the panel stands open.
/// </summary>
public class PowerupController : Component, IPowerupCatalogue
{
    public const string TabTrees = "Catalogue_Tab_Trees";
    public const string TabCharacters = "Catalogue_Tab_Characters";
    public const string TabSynergies = "Catalogue_Tab_Synergies";
    public const string TabDevil = "Catalogue_Tab_Devil";

    public UITab[] tabs = Array.Empty<UITab>();
    /// <summary>
    /// Parallel to tabs: entry i is the list that tab i opens, so both arrays must keep the same
    /// order and length. Awake reads them as they stand when it runs.
    /// </summary>
    public PowerupContentController[] contents = Array.Empty<PowerupContentController>();
    public PowerupDescription? description;
    public ScaleTween? panelTween;

    /// <summary>The tab opened first (a launch option for screenshots; 0 otherwise).</summary>
    public static int StartTab { get => s_startTab.Value; set => s_startTab.Value = value; }

    private static readonly HostLocal<int> s_startTab = new();

    private readonly List<ScrollRect> _scrolls = new();
    /// <summary>
    /// Entry i is the delegate added to tabs[i], kept so that OnDestroy can remove that very
    /// instance. Changing the order of tabs after Awake would break the match.
    /// </summary>
    private readonly List<Action> _tabHandlers = new();
    /// <summary>
    /// Held in fields because removing a listener needs the delegate that was added; a fresh lambda
    /// in OnDestroy would not equal it.
    /// </summary>
    private readonly Action _enableScroll, _disableScroll;
    private bool _filled;

    public PowerupController()
    {
        _enableScroll = () => SetScroll(true);
        _disableScroll = () => SetScroll(false);
    }

    public bool Filled => _filled;

    protected override void Awake()
    {
        Seam<IPowerupCatalogue>.Register(this);
        // Build leaves each list inactive, so the search has to include inactive objects or it
        // would find no ScrollRect. A list without one is passed over.
        foreach (var c in contents)
            if (c.GetComponentInChildren<ScrollRect>(includeInactive: true) is { } s) _scrolls.Add(s);
        // Starts off and is switched on by the tween's OnShowComplete, then off again at
        // OnHideStart. With no panelTween neither listener is added and scrolling stays off.
        SetScroll(false);
        panelTween?.OnShowComplete.AddListener(_enableScroll);
        panelTween?.OnHideStart.AddListener(_disableScroll);
        for (int i = 0; i < tabs.Length && i < contents.Length; i++)
        {
            var content = contents[i];
            Action handler = content.SetSelect;
            _tabHandlers.Add(handler);
            tabs[i].OnTabSelect.AddListener(handler);
            tabs[i].SetSelectObj(content.GameObject);
        }
    }

    protected override void OnDestroy()
    {
        Seam<IPowerupCatalogue>.Unregister(this);
        panelTween?.OnShowComplete.RemoveListener(_enableScroll);
        panelTween?.OnHideStart.RemoveListener(_disableScroll);
        for (int i = 0; i < _tabHandlers.Count; i++) tabs[i].OnTabSelect.RemoveListener(_tabHandlers[i]);
    }

    private void SetScroll(bool on)
    {
        foreach (var s in _scrolls) s.Enabled = on;
    }

    /// <summary>
    /// The owner is not used; opening from the title is the same as Show.
    /// </summary>
    public void Fill(TitleScreenController owner) => Show();

    /// <summary>Fills every list the first time, then opens the first tab (or <see cref="StartTab"/>).</summary>
    public void Show()
    {
        if (!_filled) UpdatePowerup();
        // The inner Max keeps the upper bound from falling to -1 when there are no tabs, which
        // would make Clamp throw; Select then ignores index 0. With four tabs, a StartTab of 7
        // opens tab 3 and -1 opens tab 0.
        Select(Math.Clamp(StartTab, 0, Math.Max(0, tabs.Length - 1)));
    }

    /// <summary>Fills every content controller's list again.</summary>
    public void UpdatePowerup()
    {
        // Set here and not in Show, so a direct call also counts as the first fill and a later
        // Show goes straight to selecting.
        _filled = true;
        foreach (var c in contents) c.UpdateUI();
    }

    public void Select(int tab)
    {
        if (tab < 0 || tab >= tabs.Length) return;
        // The tab's own event may come later (or not at all while its listener waits for its first frame): the
        // content is shown and selected here either way.
        tabs[tab].SetSelect();
        for (int i = 0; i < contents.Length; i++) contents[i].GameObject.SetActive(i == tab);
        // Runs after the loop so the list is already active. The listener added in Awake may call
        // the same SetSelect for one selection, so it has to bear being repeated.
        contents[tab].SetSelect();
    }

    /// <summary>Fills the title's powerup panel: the tab row, the four lists and the shared description.</summary>
    public static PowerupController Build(Panel panel, Vector2 size)
    {
        var rt = panel.RectTransform();
        var group = rt.GameObject.AddComponent<ToggleGroup>();
        var row = UIFactory.Object(rt, "Tabs", new Vector2(size.X - 60, 46));
        row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -88), new Vector2(size.X - 60, 46));
        string[] keys = { TabTrees, TabCharacters, TabSynergies, TabDevil };
        var tabs = new UITab[4];
        for (int i = 0; i < 4; i++)
        {
            tabs[i] = GameUIFactory.Tab(row, keys[i], group, i == 0, 44);
            // A step of 176 for tabs 170 wide leaves gaps of 6; the fourth starts at 528 and ends
            // at 698 within the row.
            tabs[i].RectTransform().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * 176, 0), new Vector2(170, 44));
        }
        var bar = GameUIFactory.Divider(rt, 680);
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -136), new Vector2(680, 6));

        // The shared description on the right.
        var descFrame = GameUIFactory.Frame(rt, "Description", new Vector2(size.X - 760, size.Y - 230), FrameStyle.Inset);
        // The lists span 30 to 710, so starting at 730 leaves a gap of 20, and the width of size.X
        // - 760 leaves 30 at the right edge.
        descFrame.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(730, -146), new Vector2(size.X - 760, size.Y - 230));
        var drt = descFrame.RectTransform;
        float dw = size.X - 760;
        var desc = descFrame.GameObject.AddComponent<PowerupDescription>();
        desc.icon = UIFactory.Image(drt, "Icon", new Vector2(64, 64));
        desc.icon.PreserveAspect = true;
        desc.icon.RaycastTarget = false;
        desc.icon.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -14), new Vector2(64, 64));
        desc.nameTMP = GameUIFactory.Text(drt, "", 22, new Vector2(dw - 100, 40), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        desc.nameTMP.ShrinkToFit = true;
        desc.nameTMP.MinFontSize = 12;
        desc.nameTMP.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(88, -26), new Vector2(dw - 100, 40));
        desc.descriptionTMP = GameUIFactory.Text(drt, "", 16, new Vector2(dw - 28, 150), TextAlignment.UpperLeft, GameUISkin.Parchment);
        desc.descriptionTMP.Wrap = true;
        desc.descriptionTMP.RichText = true;
        desc.descriptionTMP.ShrinkToFit = true;
        desc.descriptionTMP.MinFontSize = 10;
        desc.descriptionTMP.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -90), new Vector2(dw - 28, 150));
        desc.prereqTMP = GameUIFactory.Text(drt, "", 18, new Vector2(dw - 28, 28), TextAlignment.MiddleLeft, new Engine.Rendering.Color32(245, 214, 193));
        desc.prereqTMP.ShrinkToFit = true;
        desc.prereqTMP.MinFontSize = 10;
        desc.prereqTMP.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -250), new Vector2(dw - 28, 28));
        var tree = PowerupTreeUI.Create(drt, 36, 40, clickable: false);
        // 116 is the extent Create works out from its arguments, 2 * 40 + 36, so a change to the
        // icon size or spread above must be carried over here.
        tree.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(116, 116));
        desc.treeUI = tree;
        // Kept after the widget assignments, since Refresh skips fields that are still null. With
        // null data it empties the texts and hides the icon and tree.
        desc.data = null;

        PowerupContentController Content<T>(string name, Prefab template, Vector2 cell, int columns) where T : PowerupContentController, new()
        {
            var view = UIFactory.Object(rt, name, new Vector2(680, size.Y - 230));
            view.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -146), new Vector2(680, size.Y - 230));
            view.GameObject.AddComponent<RectMask2D>();
            var hit = view.GameObject.AddComponent<Image>();
            hit.Color = new Engine.Rendering.Color32(0, 0, 0, 60);
            var content = UIFactory.Object(view, "Content", new Vector2(680, 0));
            // Stretched across the view's width with no height of its own; the fitter below
            // derives that from the grid. Ten trees in four columns make three rows: 3 * 178 + 2 *
            // 8 + 16 = 566.
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var grid = content.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = cell;
            grid.Spacing = new Vector2(8, 8);
            grid.Padding = Padding.All(8);
            grid.Constraint = GridConstraint.FixedColumnCount;
            // Columns times cell width, plus gaps and padding, must fit the view's 680: the trees
            // take 4 * 158 + 3 * 8 + 16 = 672, the devil deals 9 * 60 + 8 * 8 + 16 = 620.
            grid.ConstraintCount = columns;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Viewport = view;
            scroll.Horizontal = false;
            var layout = content.GameObject.AddComponent<LayoutController>();
            layout.templates = new[] { template };
            var c = view.GameObject.AddComponent<T>();
            c.layout = layout;
            c.description = desc;
            c.tabBar = bar.GameObject;
            // The four views occupy the same rectangle, so each starts hidden until Select
            // activates the chosen one.
            view.GameObject.SetActive(false);
            return c;
        }
        // The order must follow keys above, because tabs and lists are paired by index alone.
        var contents = new[]
        {
            Content<PowerupBaseController>("Trees", PowerupBaseController.Template, new Vector2(158, 178), 4),
            Content<PowerupCharacterController>("Characters", PowerupCharacterController.Template, new Vector2(660, 64), 1),
            Content<PowerupSynergyController>("Synergies", PowerupSynergyController.Template, new Vector2(660, 60), 1),
            Content<PowerupDevilController>("DevilDeals", Hud.PowerupIcon.Template(60, showLevel: false, clickable: true), new Vector2(60, 60), 9),
        };
        var ctrl = panel.GameObject.AddComponent<PowerupController>();
        ctrl.tabs = tabs;
        ctrl.contents = contents;
        ctrl.description = desc;
        ctrl.panelTween = panel.GetComponent<ScaleTween>();
        return ctrl;
    }
}
