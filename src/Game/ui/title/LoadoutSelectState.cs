using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The loadout: the hero and gun lists (0.2 s after entering), the play, back, runes and support buttons, and the
/// daily allowance check. Play goes on only while both toggled cards can be used; a locked card shows its unlock
/// row instead. Leaving saves the profile.
/// </summary>
public class LoadoutSelectState : TitleScreenState
{
    private Coroutine? _show;

    public override void Enter()
    {
        base.Enter();
        _show = StartCoroutine(Show());
        SaveSystem.CheckDailyOnLoadoutEnter();
    }

    public override void Exit()
    {
        base.Exit();
        if (_show is not null) StopCoroutine(_show);
        _show = null;
        SaveSystem.Save();
    }

    private IEnumerator Show()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        _show = null;
        if (owner.selectPanel is { } panel)
        {
            panel.interactable = true;
            panel.Show();
        }
        owner.SupportButton?.GameObject.SetActive(Seam<ISupportPanel>.IsPresent);
        owner.characterSelectMenu?.RefreshDescription();
        owner.gunSelectMenu?.RefreshDescription();
        Refresh();
    }

    protected override void AddListeners()
    {
        Listen(owner.loadoutPlayButton, OnPlay);
        Listen(owner.loadoutPlayButton2, OnPlay);
        Listen(owner.loadoutBackButton, OnBack);
        Listen(owner.runesButton, OnRunes);
        Listen(owner.SupportButton, OnSupport);
        PointsTracker.PointsChangedEvent += OnPoints;
    }

    protected override void RemoveListeners()
    {
        PointsTracker.PointsChangedEvent -= OnPoints;
        if (owner is null) return;
        Unlisten(owner.loadoutPlayButton, OnPlay);
        Unlisten(owner.loadoutPlayButton2, OnPlay);
        Unlisten(owner.loadoutBackButton, OnBack);
        Unlisten(owner.runesButton, OnRunes);
        Unlisten(owner.SupportButton, OnSupport);
    }

    private void OnPoints(object sender, int balance) => Refresh();

    protected override void Update()
    {
        if (ReferenceEquals(owner.CurrentState, this)) Refresh();
    }

    /// <summary>Play is open while the toggled hero and gun are both usable.</summary>
    public bool CanPlay => Loadout.IsSelectable(Shown(owner.characterSelectMenu, Loadout.CharacterSelection))
                           && Loadout.IsSelectable(Shown(owner.gunSelectMenu, Loadout.GunSelection));

    /// <summary>The card a list has on; a list not opened yet stands for the loadout's choice.</summary>
    private static T? Shown<T>(ToggleGroupMenu<T>? menu, T? chosen) where T : class
        => menu is { IsStarted: true } ? menu.toggledData : chosen;

    private void Refresh()
    {
        bool can = CanPlay;
        if (owner.loadoutPlayButton is { } a) a.Interactable = can;
        if (owner.loadoutPlayButton2 is { } b) b.Interactable = can;
        if (owner.pointsText is { } pts && SaveSystem.IsLoaded) pts.Text = SaveSystem.data.points.ToString("N0", Loc.Culture);
    }

    private void OnPlay()
    {
        if (!CanPlay) return;
        owner.ChangeState<ModeSelectState>();
    }

    private void OnBack()
    {
        owner.selectPanel?.Hide();
        owner.ChangeState<TitleMainMenuState>();
    }

    private void OnRunes()
    {
        if (owner.selectPanel is { } p) p.interactable = false;
        owner.ChangeState<RuneMenuState>();
    }

    private void OnSupport() => Seam<ISupportPanel>.Require(nameof(LoadoutSelectState))?.Open();
}
