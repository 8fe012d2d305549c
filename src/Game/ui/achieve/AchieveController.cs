/*
 * Fills the achievement panel and keeps its list in step with what the player has earned. Build
 * creates the scroll view, the icon grid and the description box, and wires them into the
 * controller. Awake registers the controller as the IAchievementList and takes its list of
 * achievements. Each Show then lays the icons out again if needed and chooses the first one. The
 * icons share one description box and one callback, Mark, which moves the highlight between them.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.UI.Achievements;

/// <summary>
/// The title's achievement list: earned achievements first, then the others, each group in the pool's order, and
/// the chosen one described beside them. Built on the first opening and again only after an achievement was earned;
/// scrolling works only while the panel stands open (not during its opening and closing animations).
/// </summary>
public class AchieveController : Component, IAchievementList
{
    public LayoutController? layout;
    public AchieveDescription? description;
    public ScrollRect? scrollRect;
    /// <summary>
    /// Its two events are what switch scrolling on and off; without a tween, scrolling stays off
    /// after Awake.
    /// </summary>
    public ScaleTween? panelTween;

    private List<AchieveData> _pool = new();
    private readonly List<AchieveIcon> _icons = new();
    private bool _built;
    /// <summary>
    /// Kept in fields because RemoveListener must get the same delegates that AddListener got; a
    /// lambda written anew in OnDestroy would not match.
    /// </summary>
    private readonly Action _enableScroll, _disableScroll;
    private readonly Action<AchieveIcon> _onSelected;

    /// <summary>Times the list was built (for checks).</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// A live view of the list: a rebuild empties and refills it, so don't enumerate it across a
    /// Show.
    /// </summary>
    public IReadOnlyList<AchieveIcon> Icons => _icons;

    public AchieveController()
    {
        _enableScroll = () => SetScroll(true);
        _disableScroll = () => SetScroll(false);
        _onSelected = Mark;
    }

    protected override void Awake()
    {
        Seam<IAchievementList>.Register(this);
        // The profile is the source of truth when the title starts.
        if (SaveSystem.IsLoaded) AchieveManager.Instance.LoadData(SaveSystem.data.achieveFinish);
        // ToList makes a copy, so achievements added to the manager's pool later don't appear
        // here. Whether each is earned is asked at every rebuild instead.
        _pool = AchieveManager.Instance.achieve.achievePool.ToList();
        SetScroll(false);
        panelTween?.OnShowComplete.AddListener(_enableScroll);
        panelTween?.OnHideStart.AddListener(_disableScroll);
    }

    protected override void OnDestroy()
    {
        Seam<IAchievementList>.Unregister(this);
        panelTween?.OnShowComplete.RemoveListener(_enableScroll);
        panelTween?.OnHideStart.RemoveListener(_disableScroll);
    }

    private void SetScroll(bool on)
    {
        if (scrollRect is not null) scrollRect.Enabled = on;
    }

    public void Show(TitleScreenController owner) => Show();

    public void Show()
    {
        var manager = AchieveManager.Instance;
        // The flag is cleared only after the rebuild, so openings with no new achievement keep the
        // existing icons.
        if (!_built || manager.isChange)
        {
            Rebuild(manager);
            manager.isChange = false;
        }
        // Every opening starts again from the first icon; with no icons, the description is
        // emptied so that no earlier record stays in it.
        if (_icons.Count > 0) _icons[0].Choose();
        else if (description is not null) description.data = null;
    }

    private void Rebuild(AchieveManager manager)
    {
        _built = true;
        BuildCount++;
        // Where keeps the source order, so a pool of A, B, C, D with B and D earned gives B, D, A,
        // C. ToList fixes that order before the callback below indexes into it.
        var ordered = _pool.Where(a => manager.IsFinish(a.type)).Concat(_pool.Where(a => !manager.IsFinish(a.type))).ToList();
        _icons.Clear();
        if (layout is null) return;
        layout.ClearLayout();
        // The callback's i is used as the position in ordered, which ties an icon's index to its
        // record. The layout's template must carry an AchieveIcon, or the first assignment throws.
        layout.Init(ordered, (i, go) =>
        {
            var icon = go.GetComponent<AchieveIcon>()!;
            icon.description = description;
            icon.selected = _onSelected;
            icon.index = i;
            icon.data = ordered[i];
            icon.SetMarked(false);
            _icons.Add(icon);
        });
    }

    private void Mark(AchieveIcon chosen)
    {
        // Runs over the whole list, so marking one icon also unmarks the one chosen before.
        foreach (var i in _icons) i.SetMarked(i == chosen);
    }

    /// <summary>Fills the title's achievement panel: the icon grid on the left, the description on the right.</summary>
    public static AchieveController Build(Panel panel, Vector2 size)
    {
        var rt = panel.RectTransform();
        var c = panel.GameObject.AddComponent<AchieveController>();
        c.panelTween = panel.GetComponent<ScaleTween>();

        var view = UIFactory.Object(rt, "Scroll View", new Vector2(500, 370));
        view.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -96), new Vector2(500, 370));
        var clip = view.GameObject.AddComponent<Image>();
        clip.Sprite = GameUIFactory.Skin.Inset;
        clip.Type = Engine.UI.ImageType.Sliced;
        clip.BorderScale = GameUISkin.BorderScale;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIFactory.Object(view, "Content", new Vector2(480, 0));
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(64, 64);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = Padding.All(12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Six columns need 6 × 64 + 5 × 10 + 2 × 12 = 458 units, which fits the 500 wide view.
        grid.ConstraintCount = 6;
        // The height follows the rows: 24 icons take 310 units and fit the 370 high view, while 30
        // take 384 and need scrolling.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        var layout = content.GameObject.AddComponent<LayoutController>();
        layout.templates = new[] { AchieveIcon.Template(64) };
        c.layout = layout;
        c.scrollRect = scroll;

        var descFrame = GameUIFactory.Frame(rt, "Description", new Vector2(320, 370), FrameStyle.Inset);
        // Subtracting 350 leaves a margin of 30 beside the 320 wide box, matching the list's left
        // margin. The list ends at 530, so a panel narrower than 880 would make the two overlap.
        descFrame.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(size.X - 350, -96), new Vector2(320, 370));
        var drt = descFrame.RectTransform;
        var d = descFrame.GameObject.AddComponent<AchieveDescription>();
        var icon = UIFactory.Image(drt, "Icon", new Vector2(96, 96));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(96, 96));
        var name = GameUIFactory.Text(drt, "", 24, new Vector2(290, 34), Engine.Rendering.Text.TextAlignment.MiddleCenter, GameUISkin.Lantern);
        name.ShrinkToFit = true;
        name.MinFontSize = 14;
        name.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(290, 34));
        var state = GameUIFactory.Text(drt, "", 16, new Vector2(290, 22), Engine.Rendering.Text.TextAlignment.MiddleCenter, GameUISkin.DimText);
        state.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -162), new Vector2(290, 22));
        var desc = GameUIFactory.Text(drt, "", 19, new Vector2(280, 170), Engine.Rendering.Text.TextAlignment.UpperCenter, GameUISkin.Parchment);
        desc.Wrap = true;
        desc.ShrinkToFit = true;
        desc.MinFontSize = 12;
        // The rows are stacked by hand: icon from 20 to 116, name 126 to 160, state 162 to 184,
        // text 194 to 360 of the box's 370. Making one taller means moving those below it.
        desc.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -194), new Vector2(280, 166));
        d.icon = icon;
        d.nameTMP = name;
        d.descriptionTMP = desc;
        d.stateTMP = state;
        c.description = d;
        return c;
    }
}
