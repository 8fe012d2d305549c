/*
 * Checks the reusable list, the tabs and several small UI components by building each on a fresh
 * MenuRig and reading back the objects it changed. The list tests share three helpers: one makes
 * row templates, one puts a list on the canvas, one fills it, and the visible labels are then read
 * in child order. The other tests attach a component to a factory-made control, set its public
 * fields, let frames or seconds pass where start-up or timing matters, and then compare the
 * result.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

public sealed class ListAndTabTests
{
    /// <summary>
    /// The kind goes into the object's Tag as well as its name, so a test can tell from a finished
    /// item which template it was made from.
    /// </summary>
    private static Prefab Row(string kind) => new("Row " + kind, go =>
    {
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 30);
        go.AddComponent<Label>();
        go.Tag = kind;
    });

    /// <summary>
    /// Templates are assigned after the component is added, so they must be in place before the
    /// first Init call, which Fill or the test makes afterwards.
    /// </summary>
    private static LayoutController List(MenuRig rig, params Prefab[] templates)
    {
        var rt = UIFactory.Object(rig.Root, "List", new Vector2(300, 400));
        rt.GameObject.AddComponent<VerticalLayoutGroup>();
        var list = rt.GameObject.AddComponent<LayoutController>();
        list.templates = templates;
        return list;
    }

    /// <summary>
    /// The array sets both the number of items and their text: the callback gets index i and writes
    /// texts[i]. Each template must carry a Label, as the lookup result is used without a null
    /// check.
    /// </summary>
    private static void Fill(LayoutController list, params string[] texts)
        => list.Init(texts, (i, item) => item.GetComponent<Label>()!.Text = texts[i]);

    /// <summary>
    /// Reads labels in child order and leaves out inactive objects, so a comparison covers the
    /// order of the items as well as which leftovers are hidden.
    /// </summary>
    private static string[] Visible(LayoutController list)
    {
        var shown = new List<string>();
        for (int i = 0; i < list.Transform.ChildCount; i++)
        {
            var go = list.Transform.GetChild(i).GameObject;
            if (go.ActiveInHierarchy) shown.Add(go.GetComponent<Label>()!.Text);
        }
        return shown.ToArray();
    }

    [Fact]
    public void A_list_cleared_and_refilled_in_one_frame_shows_exactly_the_new_data()
    {
        using var rig = new MenuRig();
        var list = List(rig, Row("a"));
        Fill(list, "Ember", "Frost", "Thunder", "Curse", "Halo");
        rig.Frame();

        // No frame runs between the clear and the refill, so the list must already be right when
        // both calls return; the check is repeated after a frame to catch any delayed clean-up.
        list.ClearLayout();
        Fill(list, "Haste", "Luck");
        Assert.Equal(new[] { "Haste", "Luck" }, Visible(list));
        rig.Frame();
        Assert.Equal(new[] { "Haste", "Luck" }, Visible(list));
        Assert.Equal(5, list.Transform.ChildCount);       // items are kept for reuse, not remade
        // Five child objects still exist, but only indexes 0 and 1 hold data, so a lookup by index
        // must not hand out a hidden spare.
        Assert.Null(list.GetItemByIndex(2));

        // Six texts against five kept items: the list has to reuse what it has and also grow by
        // one, still in data order.
        list.ClearLayout();
        Fill(list, "A", "B", "C", "D", "E", "F");
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F" }, Visible(list));
    }

    [Fact]
    public void Items_beyond_the_data_are_left_as_they_are_without_a_clear()
    {
        using var rig = new MenuRig();
        var list = List(rig, Row("a"));
        Fill(list, "1", "2", "3");
        // Without ClearLayout only item 0 is rewritten, so "2" and "3" from the earlier fill stay
        // visible. Callers that shrink a list have to clear it first.
        Fill(list, "x");
        Assert.Equal(new[] { "x", "2", "3" }, Visible(list));
    }

    [Fact]
    public void Items_take_their_templates_in_turn_at_unit_scale()
    {
        using var rig = new MenuRig();
        var list = List(rig, Row("a"), Row("b"), Row("c"));
        list.Init(5, (_, _) => { });
        // With three templates, item i comes from template i % 3: items 0, 1 and 2 give a, b and
        // c, then 3 and 4 start over with a and b.
        var kinds = Enumerable.Range(0, 5).Select(i => list.GetItem(i).Tag);
        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, kinds);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Vector3.One, list.GetItem(i).Transform.LocalScale));
        Assert.Same(list.Transform, list.GetItem(4).Transform.Parent);
    }

    [Fact]
    public void A_tab_swaps_its_objects_and_sounds_and_reports_only_when_switched_on()
    {
        using var rig = new MenuRig();
        var row = UIFactory.Object(rig.Root, "Tabs", new Vector2(400, 50));
        var group = row.GameObject.AddComponent<ToggleGroup>();
        var tabs = new UITab[2];
        var pages = new GameObject[2];
        var marks = new GameObject[2];
        var selected = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            // Only the first toggle starts on, and both join one group, so switching on the second
            // is expected to switch off the first.
            var toggle = UIFactory.Toggle(row, "Tab", i == 0, group);
            GameUIFactory.Place(toggle, 100 + 200 * i, 25);
            pages[i] = new GameObject("Page " + i);
            marks[i] = new GameObject("Unselected mark " + i);
            tabs[i] = toggle.GameObject.AddComponent<UITab>();
            tabs[i].selectObj.Add(pages[i]);
            tabs[i].unselectObj.Add(marks[i]);
            // A for loop has one variable for all its passes, so a lambda capturing i would add 2
            // for either tab. The copy k keeps 0 or 1.
            int k = i;
            tabs[i].OnTabSelect.AddListener(() => selected.Add(k));
        }
        rig.Frame();
        // The tuple lists page 0, page 1, mark 0, mark 1. The tab that is on shows its page and
        // hides its mark, and the other does the reverse.
        Assert.Equal((true, false, false, true), (pages[0].ActiveSelf, pages[1].ActiveSelf, marks[0].ActiveSelf, marks[1].ActiveSelf));
        Assert.Empty(rig.Sounds);                          // the start look is silent

        tabs[1].SetSelect();
        Assert.Equal((false, true, true, false), (pages[0].ActiveSelf, pages[1].ActiveSelf, marks[0].ActiveSelf, marks[1].ActiveSelf));
        // Just one report, from the tab switched on: neither tab 0 going off nor its starting
        // state may add an entry.
        Assert.Equal(new[] { 1 }, selected);
        Assert.Equal(new[] { UISound.Click }, rig.Sounds);
    }

    /// <summary>
    /// minDigits is a lower bound and never cuts: 1234 with 2 keeps its four digits. The minus sign
    /// does not count towards it, so -5 with 3 becomes -005, and zero still prints one digit when
    /// the minimum is 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(1234, 2, "1234")]
    [InlineData(-5, 3, "-005")]
    [InlineData(0, 0, "0")]
    public void SetTMPToInt_pads_with_leading_zeros(int value, int digits, string expected)
    {
        using var rig = new MenuRig();
        var label = UIFactory.Label(rig.Root, "");
        var counter = label.GameObject.AddComponent<SetTMPToInt>();
        counter.minDigits = digits;
        counter.SetToInt(value);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Toggle_looks_follow_the_toggle_and_return_to_their_own()
    {
        using var rig = new MenuRig();
        var toggle = UIFactory.Toggle(rig.Root, "Card");
        var label = toggle.GetComponentInChildren<Label>()!;
        // Read before the tint component is added, so it is the label's untouched colour to
        // compare with once the toggle is off again.
        var own = label.Color;
        var scale = toggle.GameObject.AddComponent<ScaleOnToggle>();
        var tint = toggle.GameObject.AddComponent<ColorTintOnToggle>();
        tint.targetGraphic = label;
        tint.toggleOnColor = GameUISkin.Lantern;
        // This frame comes before the toggle is switched. None runs between setting IsOn and the
        // checks below, so both looks must follow the change at once.
        rig.Frame();
        toggle.IsOn = true;
        // The test sets no scale, so 1.3 is the component's default; it applies to x and y while z
        // stays 1.
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), toggle.Transform.LocalScale);
        Assert.Equal(GameUISkin.Lantern, label.Color);
        toggle.IsOn = false;
        Assert.Equal(Vector3.One, toggle.Transform.LocalScale);
        Assert.Equal(own, label.Color);
    }

    [Fact]
    public void Auto_show_panel_opens_and_closes_on_real_time_while_paused()
    {
        using var rig = new MenuRig();
        var holder = UIFactory.Object(rig.Root, "Banner holder", new Vector2(10, 10));
        var panel = GameUIFactory.Panel(rig.Root, "Banner", new Vector2(300, 80));
        // The timer sits on a holder of its own, apart from the panel, whose object is inactive
        // while hidden.
        var auto = holder.GameObject.AddComponent<AutoShowPanel>();
        auto.panel = panel;
        auto.startTime = 0.5f;
        auto.duration = 1f;
        Time.TimeScale = 0;
        // The panel should open at 0.5 s and close at 0.5 + 1 = 1.5 s. The checks fall at about
        // 0.4, 0.6 and 1.6 s, each 0.1 s from an edge so frame rounding cannot tip them.
        rig.Seconds(0.4);
        Assert.False(panel.IsShown);
        rig.Seconds(0.2);
        Assert.True(panel.IsShown);
        rig.Seconds(1.0);
        Assert.False(panel.IsShown);
    }
}
