using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The map choice with the darkness selector (hidden for endless maps). Start warns once when the profile holds
/// no rebirth coupon; confirming starts anyway, the second button returns to the loadout and opens the support
/// panel. Temple and endless runs start at darkness 0.
/// </summary>
public class ModeSelectState : TitleScreenState
{
    private Action<MapData?>? _onMapChanged;

    public override void Enter()
    {
        base.Enter();
        owner.selectPanel?.Hide();
        owner.modeSelectPanel?.Show();
        owner.modeSelectMenu?.RefreshDescription();
        owner.modeSelectMenu?.RefreshToggleData();
        ApplyMapRule(owner.ToggledMap);
        owner.difficultyController?.RefreshText();
        owner.SkinEquipBtn?.GameObject.SetActive(Seam<ISkinPanel>.IsPresent);
    }

    public override void Exit()
    {
        base.Exit();
        owner.modeSelectPanel?.Hide();
    }

    protected override void AddListeners()
    {
        Listen(owner.SkinEquipBtn, OnSkin);
        Listen(owner.modeSelectStartButton, OnStart);
        Listen(owner.modeSelectBackButton, OnBack);
        if (owner.modeSelectMenu is { } menu)
        {
            _onMapChanged = ApplyMapRule;
            menu.OnToggleChangedAction += _onMapChanged;
        }
    }

    protected override void RemoveListeners()
    {
        if (owner is null) return;
        Unlisten(owner.SkinEquipBtn, OnSkin);
        Unlisten(owner.modeSelectStartButton, OnStart);
        Unlisten(owner.modeSelectBackButton, OnBack);
        if (owner.modeSelectMenu is { } menu && _onMapChanged is not null) menu.OnToggleChangedAction -= _onMapChanged;
        _onMapChanged = null;
    }

    /// <summary>The selector shows for every map but the endless one.</summary>
    public void ApplyMapRule(MapData? map)
    {
        owner.difficultyController?.GameObject.SetActive(map is null || map.nMapType != MapType.Endless);
    }

    private void OnSkin() => Seam<ISkinPanel>.Current?.Open(owner);

    private void OnBack()
    {
        owner.ChangeState<LoadoutSelectState>();
    }

    private void OnStart()
    {
        if (SaveSystem.RebirthCouponsCount > 0 || ConfirmController.Instance is not { } dialog)
        {
            StartRun();
            return;
        }
        dialog.ShowNormal(Loc.Get(LocalizationKeys.TipsRebirthnotenough), StartRun, GetCoupons,
            LocalizationKeys.MenuConfirm, LocalizationKeys.BtnGetRebirthCoupon);
    }

    private void GetCoupons()
    {
        owner.ChangeState<LoadoutSelectState>();
        Seam<ISupportPanel>.Require(nameof(ModeSelectState))?.Open();
    }

    /// <summary>The run hand-over: the toggled map, darkness 0 on temple and endless maps, then the loading state.</summary>
    public void StartRun()
    {
        var map = owner.ToggledMap ?? MapCatalog.Default;
        SelectedMap.MapData = map;
        if (map.nMapType is MapType.Temple or MapType.Endless) Loadout.difficultyLevel = 0;
        owner.ChangeState<WaitToLoadIntoBattleState>();
        owner.selectPanel?.Hide();
    }
}
