/*
 * Builds a test scene in which three asset lists share one canvas and one confirmation dialog.
 * CreateScene makes the lists, the dialog and a row of tabs, then hands the dialog and the
 * starting panel to a ShowcaseDriver. The driver's Update opens that panel and any requested
 * dialog after short delays, then polls the number keys. Confirming in a list, the start option
 * and the keys all go through OpenDialog, which maps a layout name to a call on the dialog. Lists,
 * panels, tab captions and TabNames are matched by position, so their order must stay the same.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI;

/// <summary>
/// A check page for the menu framework (--scene menus): the hero, gun and map lists under three tabs, and the
/// confirmation dialog in its five layouts (keys 1–5, or the Play button). The launcher's --menu-tab and --dialog
/// options open a tab and a layout at start, for screenshots in every language.
/// </summary>
public static class MenuShowcaseScene
{
    public const string SceneName = "menus";

    private static readonly HostLocal<string> s_startTab = new(() => "guns");

    /// <summary>"heroes", "guns" or "maps".</summary>
    public static string StartTab { get => s_startTab.Value; set => s_startTab.Value = value; }

    private static readonly HostLocal<string> s_startDialog = new(() => "");

    /// <summary>"tips", "tip1", "normal", "ad", "coupon", or empty for none.</summary>
    public static string StartDialog { get => s_startDialog.Value; set => s_startDialog.Value = value; }

    /// <summary>The tabs <see cref="StartTab"/> may name.</summary>
    [ProcessConstant("the showcase's fixed tab names")]
    public static readonly string[] TabNames = { "heroes", "guns", "maps" };

    /// <summary>The dialogs <see cref="StartDialog"/> may name.</summary>
    [ProcessConstant("the showcase's fixed dialog layouts")]
    public static readonly string[] DialogNames = { "tips", "tip1", "normal", "ad", "coupon" };

    /// <summary>
    /// The scene is built only when the callback runs, so StartTab has to be set before then.
    /// StartDialog is read later, by the driver's Update.
    /// </summary>
    public static void Register() => SceneManager.Register(SceneName, _ => CreateScene());

    public static void CreateScene()
    {
        UIFactory.EventSystem();
        var canvas = GameUIFactory.Canvas("Menus");
        var root = canvas.RectTransform;
        var bg = UIFactory.Image(root, "Background", Vector2.Zero, null, GameUISkin.Night);
        bg.RectTransform.Stretch();
        // Neither backdrop image is a raycast target, so they do not catch the pointer.
        bg.RaycastTarget = false;
        var glow = UIFactory.Image(root, "Glow", new Vector2(1400, 900), GameUISkin.Current.Glow, GameUISkin.Lantern.WithAlpha(0.10f));
        glow.RaycastTarget = false;

        var heroes = new List<CharacterData>();
        // Only the first two heroes in the id list are created with isGift true.
        for (int i = 0; i < AssetIds.Heroes.Count; i++) heroes.Add(CharacterData.Named(AssetIds.Heroes[i], isGift: i < 2));
        var guns = GunData.LoadAll();
        // OrderBy is stable, so maps with the same type number keep their catalogue order.
        var maps = MapCatalog.All.OrderBy(m => (int)m.nMapType).ToList();

        var heroMenu = GameUIFactory.AssetMenu<CharacterMenu, CharacterData, CharacterEntry, CharacterDescription>(
            root, LocalizationKeys.TitleSelectHero, heroes, "Showcase_Hero", columns: 3);
        var gunMenu = GameUIFactory.AssetMenu<GunMenu, GunData, GunEntry, GunDescription>(
            root, LocalizationKeys.TitleSelectGun, guns, "Showcase_Gun", columns: 4);
        var mapMenu = GameUIFactory.AssetMenu<GameModeMenu, MapData, MapEntry, MapDescription>(
            root, LocalizationKeys.TitleSelectMap, maps, "Showcase_Map", columns: 2);
        var panels = new[] { heroMenu.GetComponent<Panel>()!, gunMenu.GetComponent<Panel>()!, mapMenu.GetComponent<Panel>()! };
        // All three panels occupy the same spot, so the tab handler has to hide the others when it
        // shows one.
        foreach (var p in panels) GameUIFactory.Place(p, 640, 394);

        var dialog = GameUIFactory.ConfirmDialog();
        heroMenu.ConfirmEvent += _ => OpenDialog(dialog, "normal");
        gunMenu.ConfirmEvent += _ => OpenDialog(dialog, "normal");
        mapMenu.ConfirmEvent += _ => OpenDialog(dialog, "normal");

        // Tabs along the top.
        var tabRow = UIFactory.Object(root, "Tabs", new Vector2(700, 52));
        GameUIFactory.Place(tabRow, 640, 48);
        var row = tabRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildForceExpandWidth = true;
        var tabGroup = tabRow.GameObject.AddComponent<ToggleGroup>();
        string[] tabKeys = { "Btn_Heroes", "Btn_Guns", "Btn_Maps" };
        string[] tabNames = TabNames;
        // IndexOf gives -1 for an unknown name, which Max turns into 0: "guns" opens tab 1, a
        // misspelt name opens the heroes.
        int startTab = Math.Max(0, Array.IndexOf(tabNames, StartTab));
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = GameUIFactory.Tab(tabRow, tabKeys[i], tabGroup, i == startTab, 52);
            // The listener needs its own copy: a for loop has a single i, which would be 3 in
            // every listener once the loop ends.
            int index = i;
            tab.OnTabSelect.AddListener(() =>
            {
                for (int k = 0; k < panels.Length; k++)
                {
                    if (k == index) panels[k].Show();
                    else if (panels[k].IsShown) panels[k].Hide();
                }
            });
        }

        var driver = new GameObject("Showcase").AddComponent<ShowcaseDriver>();
        driver.dialog = dialog;
        driver.first = panels[startTab];
    }

    internal static void OpenDialog(ConfirmController dialog, string layout)
    {
        // "normal" has no case of its own; it and any unrecognised name reach the default.
        switch (layout)
        {
            case "tips":
                dialog.ShowTips(Loc.Get(LocalizationKeys.TipsTrialCoupon));
                break;
            case "tip1":
                dialog.ShowTips(Loc.Get(LocalizationKeys.TipsRemoveRunes), null, LocalizationKeys.MenuConfirm);
                break;
            case "ad":
                dialog.ShowAd(Loc.Format(LocalizationKeys.AdUnlockTips, 1500), LocalizationKeys.BtnWatchAd, LocalizationKeys.MenuConfirm,
                    null, null, true, Loc.Format(LocalizationKeys.TipsHave, 3), "Showcase");
                break;
            case "coupon":
                dialog.ShowUseCoupon(Loc.Format(LocalizationKeys.AdUnlockTips, 1500), LocalizationKeys.BtnTrial, LocalizationKeys.BtnGetPoint, null, null);
                break;
            default:
                dialog.ShowNormal(Loc.Get(LocalizationKeys.TipsRebirthnotenough), null, null, LocalizationKeys.MenuConfirm, LocalizationKeys.BtnGetRebirthCoupon);
                break;
        }
    }

    /// <summary>Opens the first list, then the requested dialog; keys 1–5 open the five layouts.</summary>
    private sealed class ShowcaseDriver : Component
    {
        public ConfirmController dialog = null!;
        public Panel first = null!;
        private float _t;
        private bool _opened, _dialogShown;
        [ProcessConstant("a fixed table of layouts")]
        private static readonly string[] s_layouts = DialogNames;

        protected override void Update()
        {
            // Real time, so the delays run even when game time is stopped.
            _t += Time.UnscaledDeltaTime;
            if (!_opened && _t >= 0.1f)
            {
                _opened = true;
                first.Show();
            }
            // After one long frame both steps can fall in the same Update; the panel still opens
            // first. While StartDialog is empty the flag stays false, so a name set later still
            // opens its dialog, once.
            if (!_dialogShown && _t >= 0.6f && StartDialog.Length > 0)
            {
                _dialogShown = true;
                OpenDialog(dialog, StartDialog);
            }
            var input = InputSystem.Current;
            // This comes after the timed steps, so they work without an input system.
            if (input is null) return;
            // The position in DialogNames decides the key: index 0 is D1 ("tips"), index 4 is D5
            // ("coupon"). Reordering that array moves the keys.
            for (int i = 0; i < s_layouts.Length; i++)
                if (input.WasKeyPressed(Key.D1 + i)) OpenDialog(dialog, s_layouts[i]);
        }
    }
}
