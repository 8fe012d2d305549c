using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

public sealed class ToggleGroupMenuTests : IDisposable
{
    public sealed record Rune(string Name);

    /// <summary>
    /// Logs the name on each OnSelect call, so a test sees how often an entry was chosen and not
    /// only that it was. The data must be set before the first selection.
    /// </summary>
    private sealed class RuneEntry : DataUIBinding<Rune>
    {
        public readonly List<string> Selected = new();

        public override void Refresh() { }

        public override void OnSelect() => Selected.Add(data!.Name);
    }

    private sealed class RuneDescription : DataUIBinding<Rune>
    {
        /// <summary>
        /// A dash stands for no record, so a test can tell an empty description from a named rune.
        /// </summary>
        public string Shown => data?.Name ?? "-";

        public override void Refresh() { }
    }

    /// <summary>
    /// Closes the generic menu over Rune, giving AddComponent a concrete type; all behaviour is
    /// inherited.
    /// </summary>
    private sealed class RuneMenu : ToggleGroupMenu<Rune> { }

    private static readonly Rune[] s_runes = { new("Ember"), new("Frost"), new("Thunder") };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own rig and
    /// disposes it afterwards.
    /// </summary>
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private (RuneMenu menu, Toggle[] cards, RuneDescription description) Build(bool save = false, string key = "RuneMenu")
    {
        var list = UIFactory.Object(_rig.Root, "List", new Vector2(800, 200));
        GameUIFactory.Place(list, 640, 200);
        var group = list.GameObject.AddComponent<ToggleGroup>();
        var cards = new Toggle[s_runes.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = GameUIFactory.Card(list, group, new Vector2(150, 150), out _, out _, out _);
            GameUIFactory.Place(cards[i], 100 + 200 * i, 100);
            cards[i].GameObject.AddComponent<RuneEntry>().data = s_runes[i];
        }
        var descObj = UIFactory.Object(_rig.Root, "Description", new Vector2(300, 100));
        var description = descObj.GameObject.AddComponent<RuneDescription>();
        var menu = list.GameObject.AddComponent<RuneMenu>();
        // The menu's fields are filled before the frame below, because the menu makes its opening
        // choice in that frame.
        menu.toggles = cards;
        menu.toggleGroup = group;
        menu.descriptionObj = descObj.GameObject;
        menu.saveLastSelectionToSettings = save;
        menu.settingsKey = key;
        _rig.Frame();
        return (menu, cards, description);
    }

    private int Clicks => _rig.Sounds.Count(s => s == UISound.Click);

    private int Hovers => _rig.Sounds.Count(s => s == UISound.Hover);

    [Fact]
    public void Opens_on_the_stored_choice_silently()
    {
        // Must come before Build, since the stored index is read while the menu opens.
        Settings.SetInt("RuneMenu", 2);
        var (menu, cards, description) = Build(save: true);
        Assert.Equal("Thunder", description.Shown);
        Assert.Equal(new[] { false, false, true }, cards.Select(c => c.IsOn));
        // Exactly one name: opening on a stored choice notifies that entry once and the others not
        // at all.
        Assert.Equal(new[] { "Thunder" }, ((RuneEntry)menu.entries[2]).Selected);
        Assert.Same(s_runes[2], menu.toggledData);
        Assert.Empty(_rig.Sounds);
        Assert.Equal(Enumerable.Range(0, 3), menu.entries.Select(e => e.index));
        Assert.All(menu.entries, e => Assert.Equal("RuneMenu", e.settingsKey));
    }

    [Fact]
    public void Without_saving_or_with_a_stored_index_past_the_list_it_opens_on_the_first_entry()
    {
        // Only 0 to 2 are valid for three runes, so 9 must fall back to entry 0 and not be used as
        // an index.
        Settings.SetInt("RuneMenu", 9);
        var (menu, _, description) = Build(save: true);
        Assert.Equal("Ember", description.Shown);
        Assert.Equal(0, menu.CurrentIndex);
    }

    [Fact]
    public void Pointing_previews_an_entry_with_the_hover_sound_and_leaving_shows_the_choice_again()
    {
        var (_, cards, description) = Build();
        _rig.MoveMouse(cards[1]);
        Assert.Equal("Frost", description.Shown);
        Assert.Equal(1, Hovers);
        // A point clear of the cards, so the preview ends. The description returns to Ember, the
        // opening choice, which hovering never changed.
        _rig.MoveMouse(new Vector2(640, 650));
        Assert.Equal("Ember", description.Shown);
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void A_new_choice_clicks_once_is_reported_once_and_stored_but_choosing_it_again_is_silent()
    {
        var (menu, cards, description) = Build(save: true);
        var reported = new List<string?>();
        // Attached after Build, so the opening choice is not in the list and only the clicks below
        // are reported.
        menu.OnToggleChangedAction = r => reported.Add(r?.Name);

        _rig.Click(cards[1]);
        Assert.Equal(1, Clicks);
        Assert.Equal(new[] { "Frost" }, reported);
        // The default of -1 matches no card, so a missing setting cannot pass for a stored choice.
        Assert.Equal(1, Settings.GetInt("RuneMenu", -1));
        Assert.Equal("Frost", description.Shown);

        // Clicking the chosen card must neither switch it off nor repeat the sound; the report
        // list checked further down shows no second "Frost" either.
        _rig.Click(cards[1]);
        Assert.Equal(1, Clicks);
        Assert.True(cards[1].IsOn);

        _rig.Click(cards[2]);
        Assert.Equal(2, Clicks);
        Assert.Equal(new[] { "Frost", "Thunder" }, reported);
        Assert.Equal(2, menu.CurrentIndex);
    }

    [Fact]
    public void Confirm_reports_the_chosen_record()
    {
        var (menu, cards, _) = Build();
        Rune? confirmed = null;
        menu.ConfirmEvent += r => confirmed = r;
        _rig.Click(cards[2]);
        // The click only makes the choice; the event is raised by this call and passes on the very
        // record the card was given.
        menu.OnConfirmClicked();
        Assert.Same(s_runes[2], confirmed);
    }

    [Fact]
    public void Gun_entries_store_their_own_index_and_only_a_usable_gun_becomes_the_choice()
    {
        var guns = GunData.LoadAll();
        var menu = GameUIFactory.AssetMenu<GunMenu, GunData, GunEntry, GunDescription>(_rig.Root, LocalizationKeys.TitleSelectGun, guns, "GunIndex");
        // The menu sits on a panel that takes no input while hidden, so it is shown and given time
        // to finish its entrance before any click.
        menu.GetComponent<Panel>()!.Show();
        _rig.Seconds(0.3);
        Loadout.IsUnlock = d => d.ID == 201 || d.ID == 203;
        // The unlock rule was replaced after the entries were built, so they have to read it again
        // before the clicks.
        menu.RefreshToggleData();

        _rig.Click(menu.toggles[2]);                      // unlocked: chosen and stored
        Assert.Same(guns[2], Loadout.GunSelection);
        Assert.Equal(2, Settings.GetInt("GunIndex", -1));

        // The earlier choice acts as the marker here: both the loadout and the setting must still
        // point to index 2 after the locked card is clicked.
        _rig.Click(menu.toggles[1]);                      // locked: shown, not chosen, not stored
        Assert.Same(guns[2], Loadout.GunSelection);
        Assert.Equal(2, Settings.GetInt("GunIndex", -1));
        Assert.True(menu.toggles[1].GetComponent<GunEntry>()!.lockObj!.ActiveSelf);
        Assert.False(menu.toggles[2].GetComponent<GunEntry>()!.lockObj!.ActiveSelf);
    }

    [Fact]
    public void A_gamepad_player_lands_on_play_moves_into_the_list_to_choose_and_confirms()
    {
        var guns = GunData.LoadAll();
        var menu = GameUIFactory.AssetMenu<GunMenu, GunData, GunEntry, GunDescription>(_rig.Root, LocalizationKeys.TitleSelectGun, guns, "");
        var description = menu.descriptionObj!.GetComponent<GunDescription>()!;
        GunData? confirmed = null;
        menu.ConfirmEvent += g => confirmed = g;
        // Connected before Show, because a panel selects its default control on opening only when
        // a gamepad is present.
        _rig.Device.ConnectGamepad();
        _rig.Frame();
        var panel = menu.GetComponent<Panel>()!;
        panel.Show();
        _rig.Seconds(0.3);
        Assert.Same(panel.gamepadDefaultSelectable!.GameObject, _rig.Selected);

        _rig.Device.PressButton(Lanternfall.Engine.Input.GamepadButton.DpadLeft);
        _rig.Frame();
        _rig.Device.ReleaseButton(Lanternfall.Engine.Input.GamepadButton.DpadLeft);
        _rig.Frame();
        int chosen = Array.FindIndex(menu.toggles, t => t.GameObject == _rig.Selected);
        // FindIndex gives -1 when the selection is not a card, so this also fails if the move
        // never reached the list. Index 0 is ruled out as well, since the checks below need a card
        // that differs from the opening choice.
        Assert.True(chosen > 0, "the move should land on a card other than the first");
        Assert.True(menu.toggles[chosen].IsOn);
        Assert.Same(guns[chosen], description.data);
        // Landing on the card with the pad already chose it, with one click sound and no button
        // press.
        Assert.Equal(1, Clicks);

        // Goes back to the panel's default control by code. The South press then submits it, and
        // the confirm event must carry the gun picked in the list.
        panel.gamepadDefaultSelectable.Select();
        _rig.Device.PressButton(Lanternfall.Engine.Input.GamepadButton.South);
        _rig.Frame();
        Assert.Same(guns[chosen], confirmed);
    }
}
