/*
 * Checks how a Menu relates to its entries: indexed click and select events, cancel, locking,
 * widget properties, bounds checks and binding. Most tests start from Build, which returns a
 * three-entry menu after one frame, when its entries are already bound. They then act through the
 * rig's pointer and keys or by calling the menu directly, and compare raised events, the event
 * system's selection or the captured log. The last test skips Build because it needs to act before
 * that first frame.
 */
using System.Numerics;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

public sealed class MenuTests
{
    /// <summary>
    /// Keeps the last string the menu passed in, so a test can read it back; Shown stays null until
    /// then.
    /// </summary>
    private sealed class NameWidget : Widget<string>
    {
        public string? Shown;

        public override void SetProperties(string properties) => Shown = properties;
    }

    /// <summary>A column of three entries under one menu; the middle one carries a widget.</summary>
    private static (Menu menu, MenuEntry[] entries) Build(MenuRig rig)
    {
        var column = UIFactory.Object(rig.Root, "Menu", new Vector2(300, 300));
        var entries = new MenuEntry[3];
        for (int i = 0; i < 3; i++)
        {
            entries[i] = GameUIFactory.Button(column, "Btn_Play");
            GameUIFactory.Place(entries[i], 150, 50 + 100 * i);
        }
        entries[1].GameObject.AddComponent<NameWidget>();
        // The menu is added after its buttons and gets no entry list, so it has to gather them
        // from its children. The tests rely on the indexes following creation order, 0 to 2.
        var menu = column.GameObject.AddComponent<Menu>();
        rig.Frame();
        return (menu, entries);
    }

    [Fact]
    public void Clicks_and_selections_are_raised_with_the_entry_index_and_the_menu_as_sender()
    {
        using var rig = new MenuRig();
        var (menu, entries) = Build(rig);
        var events = new List<string>();
        menu.ClickEvent += (s, e) => events.Add($"click {e.info} {ReferenceEquals(s, menu)}");
        menu.SelectEvent += (s, e) => events.Add($"select {e.info} {ReferenceEquals(s, menu)}");

        rig.MoveMouse(entries[2]);                       // pointing selects
        // The pointer is already on this entry, so the click must not raise a second select; the
        // expected list has only one "select 2".
        rig.Click(entries[2]);
        menu.Select(0);
        Assert.Equal(new[] { "select 2 True", "click 2 True", "select 0 True" }, events);
        Assert.Same(entries[0].GameObject, rig.Selected);
    }

    [Fact]
    public void Cancel_on_a_selected_entry_raises_its_cancel_event()
    {
        using var rig = new MenuRig();
        var (_, entries) = Build(rig);
        int cancels = 0;
        entries[1].onCancel.AddListener(() => cancels++);
        // Cancel goes to the selected object, so the entry has to be selected before Escape is
        // tapped.
        entries[1].Select();
        rig.Tap(Key.Escape);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void SelectFirstAvailable_skips_locked_entries_and_finds_none_when_all_are_locked()
    {
        using var rig = new MenuRig();
        var (menu, entries) = Build(rig);
        menu.Lock(0);
        Assert.Equal(1, menu.SelectFirstAvailable());
        Assert.Same(entries[1].GameObject, rig.Selected);

        // Entry 1 is still selected from the step above. Without clearing it, the null check below
        // could not show that a failed search selects nothing.
        rig.Events.SetSelectedGameObject(null);
        for (int i = 0; i < 3; i++) menu.Lock(i);
        Assert.Equal(-1, menu.SelectFirstAvailable());
        Assert.Null(rig.Selected);

        menu.UnlockAll();
        // All locks are gone here, so entry 0 is passed over only because it is inactive: the
        // search skips switched-off entries as well as locked ones.
        menu.SetEntryActive(0, false);
        Assert.Equal(1, menu.SelectFirstAvailable());
    }

    [Fact]
    public void Out_of_range_indexes_only_log()
    {
        using var rig = new MenuRig();
        var (menu, entries) = Build(rig);
        // Opened after Build so that only the three calls below are captured.
        using var log = new LogCapture();
        // Valid indexes are 0 to 2. The calls try one just past the end, one below zero and one
        // far above; each must log its own error and not throw.
        menu.Select(3);
        menu.SetProperties(-1, "x");
        menu.Lock(7);
        Assert.Equal(new[]
        {
            "Cannot select menu entry 3. Index out of bounds.",
            "Cannot set property of entry -1. Index out of bounds.",
            "Cannot lock menu entry 7. Index out of bounds.",
        }, log.Errors);
        Assert.Null(menu.GetEntry(3));
        // The rejected Lock call must not have touched any real entry.
        Assert.All(entries, e => Assert.True(e.Interactable));
    }

    [Fact]
    public void SetProperties_fills_the_entry_widget_and_positions_are_world_positions()
    {
        using var rig = new MenuRig();
        var (menu, entries) = Build(rig);
        menu.SetProperties(1, "Ember Rune");
        menu.SetProperties(0, "ignored");                // no widget there
        Assert.Equal("Ember Rune", entries[1].GetComponent<NameWidget>()!.Shown);
        Assert.Equal(entries[2].Transform.Position2D, menu.GetEntryPosition(2));
    }

    [Fact]
    public void A_destroyed_menu_no_longer_hears_its_entries()
    {
        using var rig = new MenuRig();
        var (menu, entries) = Build(rig);
        int clicks = 0;
        menu.ClickEvent += (_, _) => clicks++;
        var entry = entries[0];
        // Moves the entry out from under the menu, so a click that still arrived could only come
        // through a listener the menu had left behind.
        entry.Transform.SetParent(rig.Root.Transform, false);
        Lanternfall.Engine.Core.EngineObject.Destroy(menu);
        // Lets the destruction take effect before the entry is pressed.
        rig.Frame();
        entry.Press();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Entries_given_after_the_menu_was_added_are_bound_before_the_first_frame()
    {
        using var rig = new MenuRig();
        var holder = UIFactory.Object(rig.Root, "Menu", new Vector2(300, 300));
        var menu = holder.GameObject.AddComponent<Menu>();
        // The button is a child of the canvas root and not of the menu's holder, so the menu can
        // only learn of it through its entries list, filled before the first frame runs.
        var entry = GameUIFactory.Button(rig.Root, "Btn_Play");
        menu.entries.Add(entry);
        int? clicked = null;
        menu.ClickEvent += (_, e) => clicked = e.info;
        rig.Frame();
        entry.Press();
        Assert.Equal(0, clicked);
        menu.BindEntries();                               // binding twice does not double the events
        clicked = null;
        // The new handler starts from zero and one press follows: a doubled binding would bring
        // the count to 2.
        int count = 0;
        menu.ClickEvent += (_, _) => count++;
        entry.Press();
        Assert.Equal(1, count);
    }
}
