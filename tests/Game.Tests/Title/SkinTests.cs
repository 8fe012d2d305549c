/*
 * Checks how wings, gun skins, map backgrounds and themes are looked up, paged, bought, opened by
 * videos and finally worn in battle. The skin in use is an id in Settings, while ownership and
 * points live in the SaveSystem profile, so the tests set one or the other and watch both. Title
 * tests reach the panel through its seam and page it with its buttons: showing an owned page
 * equips it, and a locked page leaves the equipped skin alone. The battle test stores the ids
 * before loading and then inspects the player, gun, bullet and floor.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Effects;
using Lanternfall.Game.UI.Skins;
using Xunit;

namespace Lanternfall.Game.Tests.Title;

public class SkinTests
{
    /// <summary>
    /// Runs the title past its opening cover, then opens the panel the way the game does, through
    /// the registered ISkinPanel. A gun must be in Loadout.GunSelection beforehand if the test is
    /// about that gun's skins.
    /// </summary>
    private static SkinEquipPanel OpenSkins(TitleTestBed bed)
    {
        bed.Seconds(1.2);
        var panel = Assert.IsType<SkinEquipPanel>(Seam<ISkinPanel>.Current);
        ((ISkinPanel)panel).Open(bed.Controller);
        return panel;
    }

    [Fact]
    public void The_skin_in_use_is_the_stored_one_else_the_first_gift_and_none_for_an_unknown_id()
    {
        using var bed = new TitleTestBed();
        var m = SkinManager.Instance;
        Assert.Equal("Wings_ember", m.GetWingsOnUsData()?.name);
        Assert.Equal("MapBg_Normal", m.GetMapBgOnUseData()?.name);
        // Ids count up from the first one of each kind, so +1 is the second pair of wings.
        Settings.SetInt(SkinManager.WingsKey, SkinCatalog.FirstWingsId + 1);
        Assert.Equal("Wings_bat", m.GetWingsOnUsData()?.name);
        // The fallback to the first gift applies only when nothing is stored. An id that matches
        // no wings yields null, so callers have to cope with null.
        Settings.SetInt(SkinManager.WingsKey, 4242);
        Assert.Null(m.GetWingsOnUsData());
        var revolver = GunData.Load("RevolverData")!;
        Assert.Equal(3, revolver.Skins.Count);
        Assert.Equal("RevolverData_classic", revolver.GetOnUseSkin()?.name);
    }

    [Fact]
    public void Paging_to_a_locked_skin_shows_the_lock_and_keeps_the_skin_in_use_and_buying_it_equips_it_in_one_save()
    {
        using var bed = new TitleTestBed();
        // Chosen before the panel opens, because the gun item shows the skins of the selected gun.
        Loadout.GunSelection = GunData.Load("RevolverData");
        var panel = OpenSkins(bed);
        var item = panel.Item(SkinType.Gun)!;
        Assert.True(item.GameObject.ActiveSelf);
        // This way of opening shows the gun item and hides the theme item; the theme button does
        // the reverse.
        Assert.False(panel.Item(SkinType.UITheme)!.GameObject.ActiveSelf);
        // The panel opens on the first page, where there is nothing to go back to.
        Assert.False(item.previousButton!.GameObject.ActiveSelf);
        // The observer joins after the panel has opened, so the equip done by opening is not
        // counted. The one post expected below comes from paging to the locked skin.
        int posts = 0;
        Action<object?, object?> count = (_, _) => posts++;
        NotificationCenter.instance.AddObserver(count, SkinManager.SkinEquipUpdate);

        item.nextButton!.OnClick.Invoke();
        var crimson = item.Shown!;
        Assert.Equal("RevolverData_crimson", crimson.name);
        Assert.True(item.lockImage!.GameObject.ActiveSelf);
        // Opening equipped the page it showed (the gift); the locked page left it so.
        Assert.Equal(SkinCatalog.FirstGunSkinId, Settings.GetInt(GunData.SkinOnUseKeyPrefix + 201, -1));
        // The stored id and the gun's own lookup must agree, since the lookup is what the rest of
        // the game draws from.
        Assert.Equal("RevolverData_classic", Loadout.GunSelection!.GetOnUseSkin()?.name);
        Assert.Equal(1, posts);

        // Too few points: nothing is bought.
        SaveSystem.data.points = crimson.FirstPrice - 1;
        // The balance is one point below the price, the closest case that must still be refused.
        Assert.False(item.shop!.Purchase());
        Assert.False(SaveSystem.IsGet(crimson.ID));

        SaveSystem.data.points = crimson.FirstPrice + 5;
        // Five points more than the price are in hand, so a correct charge leaves 5, which is
        // checked in the file below.
        Assert.True(item.shop.Purchase());
        Assert.False(item.lockImage.GameObject.ActiveSelf);
        // Buying equips the skin without a further click: the id under the gun's key changes from
        // the gift to crimson.
        Assert.Equal(crimson.ID, Settings.GetInt(GunData.SkinOnUseKeyPrefix + 201, -1));
        // One read of the file has to show both the new skin and the reduced points, so neither
        // half may be left unsaved.
        var file = bed.ReadFile();
        Assert.Contains(crimson.ID, file.AssetsUnlocks);
        Assert.Equal(5, file.points);
        Assert.False(item.shop.ClickBtn!.GameObject.ActiveSelf);
        Assert.True(item.shop.OwnedTxt!.GameObject.ActiveSelf);
        // The loadout's gun card and the map choice's summary show the gun in its new skin.
        var card = bed.Controller.gunSelectMenu!.toggles.Select(t => t.GetComponent<GunEntry>()).First(e => e?.data?.ID == 201)!;
        Assert.Equal("gunskin_revolver_crimson", card.icon!.Sprite?.Name);
        Assert.Equal("gunskin_revolver_crimson", bed.Controller.SkinEquipBtn!.GetComponent<SkinEquipBtn>()!.gunIcon!.Sprite?.Name);

        // Paging back to the gift equips it again at once.
        item.previousButton.OnClick.Invoke();
        Assert.Equal(SkinCatalog.FirstGunSkinId, Settings.GetInt(GunData.SkinOnUseKeyPrefix + 201, -1));
        // The notification center is a shared instance, so the observer is taken off again before
        // later tests post to it.
        NotificationCenter.instance.RemoveObserver(count, SkinManager.SkinEquipUpdate);
    }

    [Fact]
    public void A_gun_without_skins_shows_its_own_icon_and_name_and_no_paging()
    {
        using var bed = new TitleTestBed();
        // Built by hand with an id of its own, so no skin belongs to it. It borrows the revolver's
        // name key so that nameString has a text to resolve to.
        var bare = new GunData { name = "Bare", ID = 250, icon = "gun_revolver", nameStringID = LocalizationKeys.GunName("RevolverData") };
        Loadout.GunSelection = bare;
        var item = OpenSkins(bed).Item(SkinType.Gun)!;
        Assert.Null(item.OnUse);
        Assert.False(item.previousButton!.GameObject.ActiveSelf);
        Assert.False(item.nextButton!.GameObject.ActiveSelf);
        Assert.Equal(bare.nameString, item.skinName!.Text);
        Assert.Equal("gun_revolver", item.icon!.Sprite?.Name);
        // With no skin there is nothing to sell, so the shop part is hidden too.
        Assert.False(item.shop!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Videos_open_the_current_series_skins_whose_count_is_reached_and_move_on_once_it_is_complete()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        var m = SkinManager.Instance;
        Assert.Equal(SkinSeries.CrimsonMonth, m.OnGetSeries);
        var series = StaticDataManager.Instance!.SkinSeriesDic[SkinSeries.CrimsonMonth];
        // For this series FirstPrice is a number of watched videos, not points.
        Assert.Equal(new[] { 1, 2, 3 }, series.Select(s => s.FirstPrice).OrderBy(p => p));

        // A count of 2 opens the skins priced 1 and 2 but not 3, so the series is incomplete and
        // the step stays at 0.
        SaveSystem.WatchRewardVideoCount = 2;
        Assert.Equal(new[] { true, true, false }, series.OrderBy(s => s.FirstPrice).Select(SkinManager.IsUsable));
        Assert.Equal(0, SaveSystem.data.SkinRewardVideoStep);
        Assert.False(m.isAllUnlock(SkinSeries.CrimsonMonth));

        // The third video completes the series: the step goes from 0 to 1, the count starts again
        // at 0, and Cyberpunk becomes the current series.
        SaveSystem.WatchRewardVideoCount = 3;
        Assert.True(m.isAllUnlock(SkinSeries.CrimsonMonth));
        Assert.Equal(1, SaveSystem.data.SkinRewardVideoStep);
        Assert.Equal(0, SaveSystem.data.WatchRewardVideoCount);
        Assert.Equal(SkinSeries.Cyberpunk, m.OnGetSeries);
        // A later series' skins are not opened by the earlier count.
        Assert.DoesNotContain(StaticDataManager.Instance.SkinSeriesDic[SkinSeries.Hallowmas], SkinManager.IsUsable);
        // Because the count was reset, it can no longer prove that these skins are open. They must
        // therefore be saved as owned ids, each once.
        Assert.Equal(series.Count, bed.ReadFile().AssetsUnlocks.Count(id => series.Any(s => s.ID == id)));
    }

    [Fact]
    public void The_theme_follows_an_owned_page_at_once_on_every_standing_screen_and_a_locked_one_changes_nothing()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        // The theme seam holds the same kind of panel as the skin seam; what differs is which item
        // it shows.
        var panel = Assert.IsType<SkinEquipPanel>(Seam<IThemePanel>.Current);
        Assert.True(bed.Controller.themeButton!.GameObject.ActiveInHierarchy);
        bed.Controller.themeButton.OnClick.Invoke();
        Assert.True(panel.IsShown);
        var item = panel.Item(SkinType.UITheme)!;
        Assert.False(panel.Item(SkinType.Gun)!.GameObject.ActiveSelf);
        var start = bed.Controller.startButton!.GetComponent<Image>()!;
        // Compares by reference, which relies on GameUISkin.For handing out the same sprite for a
        // theme each time.
        Assert.Same(GameUISkin.For(Theme.Normal).ButtonPrimary, start.Sprite);

        item.nextButton!.OnClick.Invoke();
        Assert.Equal(Theme.CrimsonMonth, item.Shown!.theme);
        Assert.True(item.lockImage!.GameObject.ActiveSelf);
        Assert.Equal(Theme.Normal, SkinManager.UITheme);

        // Unlocking alone doesn't apply the theme to the page on show. Paging away and back shows
        // the page again, now as owned, and that equips it.
        SaveSystem.UnclockItem(item.Shown.ID, true);
        item.previousButton!.OnClick.Invoke();
        item.nextButton.OnClick.Invoke();
        Assert.Equal(Theme.CrimsonMonth, SkinManager.UITheme);
        Assert.Equal((int)Theme.CrimsonMonth, Settings.GetInt(SkinManager.ThemeKey, 0));
        // The start button belongs to the title and not to the panel, so its new sprite shows that
        // screens already standing are restyled without a reload.
        Assert.Same(GameUISkin.For(Theme.CrimsonMonth).ButtonPrimary, start.Sprite);
        Assert.Same(GameUISkin.For(Theme.CrimsonMonth).ButtonStates.Highlighted, bed.Controller.startButton.SpriteState.Highlighted);
        Assert.Equal(GameUISkin.Themed(Theme.CrimsonMonth, GameUISkin.P.Parchment), start.GetComponentInChildren<Label>()!.Color);
        Assert.Same(GameUISkin.For(Theme.CrimsonMonth), GameUISkin.Current);
        Assert.Equal(GameUISkin.Themed(Theme.CrimsonMonth, GameUISkin.P.Lantern), GameUISkin.Lantern);

        item.previousButton.OnClick.Invoke();
        Assert.Equal(Theme.Normal, SkinManager.UITheme);
        Assert.Same(GameUISkin.For(Theme.Normal).ButtonPrimary, start.Sprite);
        // Under the normal theme the label returns to the plain palette color, so themed colors
        // must be derived from the palette each time and not from the label's last color.
        Assert.Equal(GameUISkin.P.Parchment, start.GetComponentInChildren<Label>()!.Color);
    }

    [Fact]
    public void Escape_closes_the_skin_panel_and_stays_on_the_screen_under_it()
    {
        using var bed = new TitleTestBed();
        var input = Lanternfall.Engine.Input.InputSystem.Current!.Scripted!;
        var panel = OpenSkins(bed);
        Assert.True(panel.IsShown);
        // Kept before the key press and compared by reference afterwards. If Escape also reached
        // the title, the state under the panel would change.
        var state = bed.Controller.CurrentState;
        input.Tap(Lanternfall.Engine.Input.Key.Escape);
        bed.Seconds(0.3);
        Assert.False(panel.IsShown);
        Assert.Same(state, bed.Controller.CurrentState);
    }

    [Fact]
    public void A_battle_wears_the_stored_wings_gun_skin_and_map_background()
    {
        // The ids are stored before the scene loads, because the battle dresses the player, gun
        // and floor from Settings as it starts. The offsets select the fifth wings, the second
        // revolver skin and the third background.
        using var bed = new BattleTestBed(training: false, beforeLoad: () =>
        {
            Settings.SetInt(SkinManager.WingsKey, SkinCatalog.FirstWingsId + 4);
            Settings.SetInt(GunData.SkinOnUseKeyPrefix + 201, SkinCatalog.FirstGunSkinId + 1);
            Settings.SetInt(SkinManager.MapBgKey, SkinCatalog.FirstMapBgId + 2);
        });
        bed.Seconds(0.5);
        var player = PlayerController.Instance!;
        var wings = player.GetComponentInChildren<WingsSpriteFX>()!;
        Assert.Equal("Wings_neon", wings.skin?.name);
        // The frames must be the skin's own four, numbered 0 to 3 in playing order.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => "wingsneon_" + i), wings.sprites.Select(s => s.Name));
        Assert.True(wings.IsPlaying);

        var gun = player.gun!;
        Assert.Equal("RevolverData_crimson", gun.skinBaseData?.name);
        Assert.Equal("gunskin_revolver_crimson", gun.gunAnimators[0].Renderer!.Sprite?.Name);
        // Spawning from the gun's own recipe tests the whole way of the color, from skin to recipe
        // to bullet sprite.
        var recipe = gun.GetProjectileRecipe();
        var bullet = ProjectileFactory.SharedInstance!.SpawnProjectile(recipe, System.Numerics.Vector2.UnitX, player.Transform.Position, 1f, false)!;
        Assert.Equal(gun.skinBaseData!.GunProjectileColor, bullet.spriteRenderer!.Color);

        var loadout = EngineObject.FindObjectOfType<LoadoutInitializer>()!;
        // Needed because Assert.All passes on an empty list, which would hide a battle without
        // background renderers.
        Assert.NotEmpty(loadout.mapBgRenderers);
        Assert.All(loadout.mapBgRenderers, sr => Assert.StartsWith("mapbg_neon_tile_", sr.Sprite?.Name));
        // The run report has to name all three skins, so it is compared with the same choices.
        var summary = RunReport.Get("skins")!.ToJsonString();
        Assert.Contains("Wings_neon", summary);
        Assert.Contains("RevolverData_crimson", summary);
        Assert.Contains("MapBg_Cyberpunk", summary);
    }
}
