/*
 * Registers a scene factory and, when it runs, assembles the title scene in code: backdrop, menu
 * screens, dialogs, loading overlay and screen cover. `Build` first prepares the static data the
 * lists read, then passes one controller through the private builders, which hang panels on a
 * shared canvas root and store their buttons and panels in the controller's fields. Many buttons
 * get no action here; the controller receives them as references. The controller's object stays
 * inactive until the wiring is done. The small components at the end run afterwards: one shows
 * nested panels together, one opens the loadout list matching the selected tab, and one steps
 * image frames.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// Builds the "TitleScreen" scene: a campfire clearing in the dark behind the menus (world sprites through the
/// pixel-perfect camera), the logo, the main menu, the loadout with its hero and gun tabs, the map choice with the
/// darkness selector, the simple screens that later parts fill, the confirmation dialog and the loading overlay.
/// </summary>
public static class TitleScreenScene
{
    public const string Name = TitleScreenController.SceneName;

    /// <summary>
    /// One distinct key for each of the three lists, handed to `AssetMenu` when the hero, gun and
    /// map menus are built. Give a new list its own key rather than reusing one of these.
    /// </summary>
    public const string HeroMenuKey = "TitleHeroIndex";
    public const string GunMenuKey = "TitleGunIndex";
    public const string MapMenuKey = "TitleMapIndex";

    /// <summary>
    /// Stores the factory without building anything: `Build` runs when the scene manager calls the
    /// lambda, whose argument is ignored. The scene's name has to be registered before it can be
    /// loaded by that name.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>
    /// The order matters: static data comes before the lists, the screens come before the steps
    /// that read controller fields, and activation comes last. The controller is returned live, so
    /// a caller should not expect to set fields ahead of its start-up.
    /// </summary>
    public static TitleScreenController Build()
    {
        Services.VersionStyle.Instance.Apply();
        // Needed before `BuildLoadout`, which reads `GameStaticData.Guns` to fill the gun list.
        GameStaticData.Create();
        // This is a static hook, so the profile-based rule stays in force after this scene until
        // something else assigns it.
        Loadout.IsUnlock = Loadout.ProfileRule;
        Options.AudioManager.GetOrCreate();
        Options.OptionsApplier.GetOrCreate();
        var es = UIFactory.EventSystem();
        var cam = BuildBackdrop();

        var canvas = GameUIFactory.Canvas("TitleCanvas");
        var root = canvas.RectTransform;
        var vignette = UIFactory.Image(root, "Vignette", new Vector2(1800, 1100), GameUISkin.Current.Glow, new Color32(0, 0, 0, 0));
        // The image is larger than the menus and purely decorative; as a raycast target it could
        // take pointer hits meant for other things.
        vignette.RaycastTarget = false;

        var ctrlGo = new GameObject("TitleScreenController");
        // Switched off before components are added, so that the controller and its helpers do not
        // go live while panel and button references are still null. The matching activation is the
        // last step of this method.
        ctrlGo.SetActive(false);
        var c = ctrlGo.AddComponent<TitleScreenController>();
        c.pixelPerfectCamera = cam;
        c.music = ctrlGo.AddComponent<TitleMusic>();
        ctrlGo.AddComponent<TitleShortcuts>();

        // The version line goes first so the full-screen panels (catalogue, runes) cover it, not it them.
        var version = GameUIFactory.Text(root, "", 14, new Vector2(420, 22), TextAlignment.MiddleRight, GameUISkin.DimText);
        // Anchor and pivot are both the lower right corner, so the offset moves the text 14 units
        // in from the right edge and 8 up from the bottom, whatever the canvas size.
        version.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-14, 8), new Vector2(420, 22));
        c.VersionTxt = version;

        BuildTitle(root, c);
        BuildMainMenu(root, c);
        BuildLoadout(root, c);
        BuildModeSelect(root, c);
        BuildSimpleScreens(root, c);
        Skins.SkinEquipPanel.Create();

        GameUIFactory.ConfirmDialog();
        BuildLoading(c);
        BuildCover(c);
        Lanternfall.Game.UI.Effects.ReviewUI.Create();
        _ = es;
        Services.TandemSDK.Ensure();
        Services.GiftPanel.Create();
        var agreement = Services.UserAgreementPanel.Create();
        // Has to follow `BuildSimpleScreens`, which fills `optionsSetter`. The setter gets the
        // panel's `Show` as a delegate, so the options screen can open the agreement without
        // holding the panel itself.
        if (c.optionsSetter is not null) c.optionsSetter.UserAgreementPanel = agreement.Show;
        // The built-in login panel is created only if the version has an account gate and no login
        // panel is present yet, so one that was supplied earlier stays in use.
        if (Services.VersionStyle.Instance.HasAccountGate && !Seam<ILoginPanel>.IsPresent) Services.KetraLoginPanel.Create(c);
        if (Run.BattleSetup.Autoplay) ctrlGo.AddComponent<TitleAutoplay>();
        // The gated scope is checked only along with the account gate, the same condition under
        // which the login panel above may be created. Keep this check after the creation steps so
        // that it sees their result.
        if (Services.VersionStyle.Instance.HasAccountGate) SeamCheck.Create(SeamScope.Title, SeamScope.GatedTitle);
        else SeamCheck.Create(SeamScope.Title);
        // An ordinal prefix test, so it is case-sensitive: "options" and a longer text starting
        // with it match, "Options" does not. The opener gets the whole text, not just the prefix,
        // and other values are left untouched for later use.
        if (Run.BattleMenus.OpenOnStart.StartsWith("options", StringComparison.Ordinal))
        {
            // The title's options first; the battle that may follow opens nothing.
            ctrlGo.AddComponent<Options.OptionsOpener>().menu = Run.BattleMenus.OpenOnStart;
            // Cleared after the opener has taken its copy. With the two statements swapped, the
            // opener would receive an empty text.
            Run.BattleMenus.OpenOnStart = "";
        }
        // Brings the controller and the helpers on its object to life together, now that the
        // fields set above are in place. Wiring added to this method belongs before this line.
        ctrlGo.SetActive(true);
        return c;
    }

    // ------------------------------------------------------------------ backdrop

    private static Camera BuildBackdrop()
    {
        var cam = new GameObject("MainCamera").AddComponent<Camera>();
        cam.Background = new Color32(7, 6, 11);
        var ground = new GameObject("Ground");
        var gsr = ground.AddComponent<SpriteRenderer>();
        gsr.Sprite = GameSprites.Get("tile_forest");
        // Tiled mode repeats the ground sprite over the 72 by 40 area; a plain stretch would blow
        // a single tile up to that size.
        gsr.DrawMode = SpriteDrawMode.Tiled;
        gsr.Size = new Vector2(72, 40);
        gsr.Color = new Color32(120, 110, 120);
        gsr.SortingLayer = SortingLayers.Ground;

        // Collects the camera, the ground and the three lights, giving the theme component direct
        // references to them. A light created without being added to `lights` is out of its reach
        // through that list.
        var themed = cam.GameObject.AddComponent<Skins.ThemeBackdrop>();
        themed.camera = cam;
        themed.ground = gsr;
        themed.lights.Add(Glow(new Vector2(0, -1.2f), 16f, new Color32(255, 170, 90, 55)));
        // Each name must have a matching `char_<name>_idle` clip. The position in the array also
        // decides the place by the fire: even indexes stand on the left, odd ones on the right, so
        // nine names give five on the left and four on the right.
        string[] heroes = { "shana", "diamond", "hina", "scarlett", "spark", "lilith", "abby", "luna", "yuki" };
        for (int i = 0; i < heroes.Length; i++)
        {
            // Two groups around the fire, to the left and right of the menu.
            bool left = i % 2 == 0;
            // Rank within a side, counted outwards from the fire: indexes 0 and 1 both get rank 0,
            // indexes 2 and 3 get rank 1.
            int k = i / 2;
            // Each rank stands 2.3 units further out and 0.6 lower, while odd ranks are raised by
            // 1.4 to break up the line. Index 3 is on the right with rank 1: x = 10.5 + 2.3 = 12.8
            // and y = -5.5 + 1.4 - 0.6 = -4.7. Index 8 is the outermost on the left, at (-19.7,
            // -7.9).
            var pos = new Vector2((left ? -1 : 1) * (10.5f + k * 2.3f), -5.5f + (k % 2) * 1.4f - k * 0.6f);
            var actor = Actor($"char_{heroes[i]}_idle", pos, 5f);
            // The right-hand group is mirrored so the two sides face opposite ways. The `!` relies
            // on `Actor` having added a sprite renderer.
            actor.GetComponent<SpriteRenderer>()!.FlipX = !left;
            // The shadow is a child of the actor, so it is enlarged by the same factor.
            actor.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        }
        themed.lights.Add(Glow(new Vector2(-13, -6), 7f, new Color32(255, 170, 90, 50)));
        themed.lights.Add(Glow(new Vector2(13, -6), 7f, new Color32(255, 170, 90, 50)));
        var kinds = MonsterPainter.Kinds;
        for (int i = 0; i < 12; i++)
        {
            // The index wraps around, so twelve monsters appear even if there are fewer kinds,
            // with some repeated. At least one kind is required, since a remainder by zero throws.
            var (kind, _, _, _, _) = kinds[i % kinds.Length];
            bool left = i % 2 == 0;
            // Three distances from the middle repeat, while the height rises by 1.6 per left and
            // right pair. Index 5 is on the right: x = 17 + 2 * 3.5 = 24 and y = 3 + 2 * 1.6 - 4 =
            // 2.2. They begin at 17 units out, beyond the inner heroes.
            var pos = new Vector2((left ? -1 : 1) * (17f + (i % 3) * 3.5f), 3f + (i / 2) * 1.6f - 4f);
            var m = Actor($"monster_{kind}_walk", pos, 6f);
            var sr = m.GetComponent<SpriteRenderer>()!;
            // A dark tint over the sprite leaves the monsters as dim shapes at the edge of the
            // firelight.
            sr.Color = new Color32(60, 52, 72);
            sr.FlipX = !left;
        }
        return cam;
    }

    /// <summary>
    /// Shared by heroes and monsters. The clip name doubles as the object's name, and callers fetch
    /// the sprite renderer afterwards to flip, tint or scale, so it must stay on the returned
    /// object and not on a child.
    /// </summary>
    private static GameObject Actor(string clip, Vector2 pos, float fps)
    {
        var go = new GameObject(clip);
        go.Transform.Position2D = pos;
        go.AddComponent<SpriteRenderer>();
        // The second argument is a fraction taken from the x position, so neighbours get different
        // values instead of moving in step: x = 10.5 gives 86.65, hence 0.65, and x = 12.8 gives
        // 103.44, hence 0.44.
        go.AddComponent<Animator>().Play(GameSprites.Clip(clip, fps), (pos.X * 7.3f + 10f) % 1f);
        var shadow = new GameObject("shadow");
        // With `false` the shadow keeps its local transform, so its zero offset puts it at the
        // actor's own position instead of at the world origin.
        shadow.Transform.SetParent(go.Transform, false);
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.Sprite = GameSprites.Get("shadow");
        ssr.SortingLayer = SortingLayers.Shadow;
        return go;
    }

    /// <summary>
    /// Additive blending in the overhead layer brightens what lies beneath instead of covering it.
    /// The renderer is returned so that the caller can hand it to the theme's light list.
    /// </summary>
    private static SpriteRenderer Glow(Vector2 pos, float radius, Color32 tint)
    {
        var go = new GameObject("glow");
        go.Transform.Position2D = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = GameSprites.Get("light_circle");
        sr.Color = tint;
        sr.Blend = DrawBlend.Additive;
        sr.SortingLayer = SortingLayers.Overhead;
        // Converts a radius in world units to a scale: the diameter divided by the sprite's own
        // width. For a sprite 4 units wide, radius 16 gives 32 / 4 = 8. The sprite must be
        // assigned before this line, and its width must not be zero.
        float scale = radius * 2 / sr.Sprite.WorldSize.X;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return sr;
    }

    // ------------------------------------------------------------------ screens

    private static void BuildTitle(RectTransform root, TitleScreenController c)
    {
        var panel = GameUIFactory.Screen(root, "TitlePanel", entrance: PanelEntrance.DropFromAbove);
        var rt = panel.RectTransform();
        // Created before the logo so that it lies behind it.
        var glow = UIFactory.Image(rt, "LogoGlow", new Vector2(760, 240), GameUISkin.Current.Glow, GameUISkin.Lantern.WithAlpha(0.22f));
        glow.RaycastTarget = false;
        GameUIFactory.Place(glow, 640, 150);
        var logo = GameUIFactory.Title(rt, LocalizationKeys.TitleGame, new Vector2(900, 120), 96);
        GameUIFactory.Place(logo, 640, 140);
        var divider = GameUIFactory.Divider(rt, 420);
        GameUIFactory.Place(divider, 640, 214);
        c.titlePanel = panel;
    }

    /// <summary>
    /// Stacks the buttons in one column and stores them in the controller. Those created with a
    /// null action have no behaviour of their own yet; the resume and history buttons carry theirs
    /// here and are not stored.
    /// </summary>
    private static void BuildMainMenu(RectTransform root, TitleScreenController c)
    {
        var panel = GameUIFactory.Panel(root, "MainMenu", new Vector2(340, 452), FrameStyle.Panel, PanelEntrance.RiseFromBelow);
        GameUIFactory.Place(panel, 640, 478);
        var rt = panel.RectTransform();
        // The top and bottom margins of 28 add up to the fixed 56 in `FitMainMenu`, which also
        // finds this object by its name "Buttons". Change the margins, the name or the button
        // height of 56 in both places.
        var column = UIFactory.Object(rt, "Buttons", Vector2.Zero).Stretch(30, 28, 30, 28);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildForceExpandWidth = true;
        var size = new Vector2(280, 56);
        // The battle suspended last time, re-played to where it stopped.
        var resume = GameUIFactory.Button(column, Run.Replays.ReplaySystem.ResumeKey, static () => Run.Replays.ReplaySystem.Current?.ResumeSuspended(), size, ButtonStyle.Primary, 26);
        // Decided once, while the scene is built. The inactive button stays in the column as a
        // child, which is why `FitMainMenu` counts active children and not all of them.
        resume.GameObject.SetActive(Run.Replays.ReplaySystem.HasSuspended);
        c.startButton = GameUIFactory.Button(column, LocalizationKeys.BtnStart, null, size, ButtonStyle.Primary, 26);
        c.optionsButton = GameUIFactory.Button(column, LocalizationKeys.BtnOptions, null, size);
        c.achieveButton = GameUIFactory.Button(column, LocalizationKeys.BtnAchievements, null, size);
        c.powerupButton = GameUIFactory.Button(column, LocalizationKeys.BtnPowerups, null, size);
        c.themeButton = GameUIFactory.Button(column, LocalizationKeys.BtnTheme, null, size);
        c.quitButton = GameUIFactory.Button(column, LocalizationKeys.BtnQuit, null, size);
        // Gamepad focus starts on the start button even when the resume button is shown above it.
        panel.gamepadDefaultSelectable = c.startButton;
        c.mainMenuPanel = panel;
        // Past runs, in the corner of the menu's frame (the column is full).
        var history = GameUIFactory.Button(rt, RunHistoryScreen.ButtonKey, () =>
        {
            c.titlePanel?.Hide();
            c.ChangeState<RunHistoryMenuState>();
        }, new Vector2(200, 48), fontSize: 20);
        // Anchored to the frame's lower right corner with its own lower left corner as pivot, so
        // it sits 16 units outside the frame. It hangs on the panel and not on the column, so it
        // is not counted when the menu is fitted.
        history.RectTransform().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(16, 0), new Vector2(200, 48));
    }

    /// <summary>The main menu's frame as tall as the buttons shown in it (the theme button only shows with a theme panel).</summary>
    public static void FitMainMenu(Panel? panel)
    {
        // A null panel, or one without the button column, is left as it is.
        if (panel?.Transform.Find("Buttons") is not { } column) return;
        int shown = 0;
        for (int i = 0; i < column.ChildCount; i++)
            if (column.GetChild(i).GameObject.ActiveSelf) shown++;
        var rt = panel.RectTransform();
        // A seventh button (a run waiting to be resumed) draws the column closer so that it stays on the screen.
        float spacing = shown > 6 ? 4 : 12;
        if (column.GameObject.GetComponent<VerticalLayoutGroup>() is { } layout) layout.Spacing = spacing;
        // Margins, buttons and the gaps between them. Five buttons give 56 + 280 + 4 * 12 = 384,
        // six give 452, the size the panel is built with, and seven with the tighter spacing give
        // 56 + 392 + 6 * 4 = 472. `Math.Max` keeps an empty column from subtracting a gap.
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, 56 + shown * 56 + Math.Max(0, shown - 1) * spacing);
    }

    /// <summary>
    /// Puts the hero and gun lists in the same place on one screen, so that only one should be
    /// visible at a time. The tab listeners swap them while the screen is open, and `LoadoutTabs`
    /// picks the right one when it opens.
    /// </summary>
    private static void BuildLoadout(RectTransform root, TitleScreenController c)
    {
        var screen = GameUIFactory.Screen(root, "SelectPanel", backdrop: true);
        var rt = screen.RectTransform();

        var heroes = CharacterPoolProfile.Default.characterPool;
        var guns = GameStaticData.Guns;
        var heroMenu = GameUIFactory.AssetMenu<CharacterMenu, CharacterData, CharacterEntry, CharacterDescription>(
            rt, LocalizationKeys.TitleSelectHero, heroes, HeroMenuKey, new Vector2(1120, 540), columns: 3);
        var gunMenu = GameUIFactory.AssetMenu<GunMenu, GunData, GunEntry, GunDescription>(
            rt, LocalizationKeys.TitleSelectGun, guns, GunMenuKey, new Vector2(1120, 540), columns: 4);
        var heroPanel = heroMenu.GetComponent<Panel>()!;
        var gunPanel = gunMenu.GetComponent<Panel>()!;
        GameUIFactory.Place(heroPanel, 640, 362);
        GameUIFactory.Place(gunPanel, 640, 362);
        c.characterSelectMenu = heroMenu;
        c.gunSelectMenu = gunMenu;
        // The menu's default gamepad button serves as the play button. The `as` cast yields null
        // instead of throwing if that selectable is of another type.
        c.loadoutPlayButton = heroPanel.gamepadDefaultSelectable as Button;
        c.loadoutPlayButton2 = gunPanel.gamepadDefaultSelectable as Button;

        // Has to come after the menus are built, because the row is placed by looking up the
        // panel's "Description" child, and before the cards are wired, because they refer to it.
        c.heroUnlock = UnlockRow(heroPanel.RectTransform());
        c.gunUnlock = UnlockRow(gunPanel.RectTransform());
        WireCards(heroMenu.toggles, c.heroUnlock, i => heroMenu.Choose(i));
        WireCards(gunMenu.toggles, c.gunUnlock, i => gunMenu.Choose(i));

        // Tabs switch between the two lists; the hero list opens first.
        var tabRow = UIFactory.Object(rt, "Tabs", new Vector2(480, 48));
        GameUIFactory.Place(tabRow, 640, 54);
        var row = tabRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildForceExpandWidth = true;
        var group = tabRow.GameObject.AddComponent<ToggleGroup>();
        var heroTab = GameUIFactory.Tab(tabRow, "Btn_Heroes", group, true, 48);
        var gunTab = GameUIFactory.Tab(tabRow, "Btn_Guns", group, false, 48);
        // The tab listeners name the list to leave first and the list to open second; they do
        // nothing while the screen is closed.
        heroTab.OnTabSelect.AddListener(() => Swap(gunPanel, heroPanel, screen));
        gunTab.OnTabSelect.AddListener(() => Swap(heroPanel, gunPanel, screen));
        c.heroTab = heroTab.toggle;
        c.gunTab = gunTab.toggle;
        // Takes over the moment of opening and closing, which the tab listeners do not cover.
        screen.GameObject.AddComponent<LoadoutTabs>().Set(heroPanel, gunPanel, heroTab.toggle!, screen);

        var back = GameUIFactory.Button(rt, LocalizationKeys.BtnBack, null, new Vector2(200, 52));
        GameUIFactory.Place(back, 180, 670);
        var runes = GameUIFactory.Button(rt, LocalizationKeys.BtnRunes, null, new Vector2(200, 52));
        GameUIFactory.Place(runes, 400, 670);
        var support = GameUIFactory.Button(rt, LocalizationKeys.BtnSupport, null, new Vector2(200, 52));
        GameUIFactory.Place(support, 620, 670);
        c.loadoutBackButton = back;
        c.runesButton = runes;
        c.SupportButton = support;

        var pts = UIFactory.Object(rt, "Points", new Vector2(240, 44));
        GameUIFactory.Place(pts, 1120, 670);
        var coin = UIFactory.Image(pts, "Coin", new Vector2(32, 32), GameSprites.Get("ui_coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(32, 32));
        var ptsText = GameUIFactory.Text(pts, "0", 26, new Vector2(200, 40), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        ptsText.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(200, 40));
        c.pointsText = ptsText;
        c.selectPanel = screen;
    }

    /// <summary>
    /// Ignores tab changes while the screen is hidden; otherwise a list could appear without its
    /// screen. The guard on `from` avoids hiding a panel that is already hidden.
    /// </summary>
    private static void Swap(Panel from, Panel to, Panel screen)
    {
        if (!screen.IsShown) return;
        if (from.IsShown) from.Hide();
        to.Show();
    }

    /// <summary>Lock state, badge and unlock row for every card of a list.</summary>
    private static void WireCards(Toggle[] toggles, UnlockBtn unlock, Action<int> choose)
    {
        foreach (var t in toggles)
        {
            var u = t.GameObject.AddComponent<Unlockable>();
            u.toggle = t;
            // Null if the card has no "Icon" child or that child has no image; the "Lock" lookup
            // below tolerates a missing child in the same way.
            u.targetSprite = FindIcon(t);
            u.lockSprite = t.Transform.Find("Lock")?.GameObject;
            // The cards of a list share a single unlock row, which therefore has to follow
            // whichever card is in use.
            u.unlockButton = unlock;
            u.chooseInMenu = choose;
            var badge = UIFactory.Image(t.RectTransform, "Highest", new Vector2(44, 26), GameUISkin.Current.ButtonSelected);
            badge.Type = ImageType.Sliced;
            badge.BorderScale = 1;
            badge.RaycastTarget = false;
            badge.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -6), new Vector2(44, 26));
            var skull = UIFactory.Image(badge.RectTransform, "Skull", new Vector2(16, 16), GameSprites.Get("ui_skull"));
            skull.RaycastTarget = false;
            skull.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(16, 16));
            var txt = GameUIFactory.Text(badge.RectTransform, "", 15, new Vector2(22, 22), TextAlignment.MiddleCenter, GameUISkin.Lantern);
            txt.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-3, 0), new Vector2(22, 22));
            // Starts hidden, with empty text; `Unlockable` holds both the badge and its text, so
            // it can fill and show them.
            badge.GameObject.SetActive(false);
            u.Highest = badge.GameObject;
            u.HighestTxt = txt;
        }
    }

    private static Image? FindIcon(Toggle t) => t.Transform.Find("Icon")?.GameObject.GetComponent<Image>();

    /// <summary>The unlock row at the foot of a list's description: lock line, price with the coin, buy and trial. It
    /// takes the place of the stats lines at the bottom of the description (hidden while it shows), so the body text
    /// stays readable for a locked or lent item.</summary>
    private static UnlockBtn UnlockRow(RectTransform panel)
    {
        var size = panel.SizeDelta;
        // The same split as the list panel: 60 percent for the grid, margins of 36 and a gap of
        // 24. For a width of 1120 the grid gets 672, the description 1120 - 672 - 72 - 24 = 352,
        // and it starts at x = 732.
        float gridW = size.X * 0.6f, descW = size.X - gridW - 36 * 2 - 24, descX = 36 + gridW + 24;
        var well = panel.Transform.Find("Description")?.GameObject.GetComponent<RectTransform>();
        // Distances run downwards from the panel's top. The description starts at 100, so its
        // bottom is 100 plus its height; without one, 116 is kept free at the foot, which gives
        // 424 for a panel 540 high.
        float wellBottom = well is null ? size.Y - 116 : 100 + well.SizeDelta.Y;
        const float rowH = 116;
        var row = UIFactory.Object(panel, "UnlockRow", new Vector2(descW, rowH));
        // Placed by its centre, 4 units above the description's bottom. With the numbers above,
        // that is x = 732 + 176 = 908 and y = 424 - 4 - 58 = 362.
        GameUIFactory.Place(row, descX + descW / 2, wellBottom - 4 - rowH / 2);
        var bg = GameUIFactory.Frame(row, "Bg", Vector2.Zero, FrameStyle.Tips);
        bg.RectTransform.Stretch();
        var status = GameUIFactory.Text(row, "", 18, new Vector2(descW - 24, 24), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(status, descW / 2, 16);
        var coin = UIFactory.Image(row, "Coin", new Vector2(24, 24), GameSprites.Get("ui_coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        GameUIFactory.Place(coin, descW / 2 - 50, 42);
        var price = GameUIFactory.Text(row, "", 22, new Vector2(120, 28), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        GameUIFactory.Place(price, descW / 2 + 26, 42);
        // Two equal buttons with 12 at both sides and 12 between them. For a width of 352 both are
        // 158 wide: buy covers 12 to 170 and trial 182 to 340.
        float bw = (descW - 36) / 2;
        var buy = GameUIFactory.Button(row, LocalizationKeys.BtnBuy, null, new Vector2(bw, 42), ButtonStyle.Primary, 20);
        GameUIFactory.Place(buy, 12 + bw / 2, 86);
        var trial = GameUIFactory.Button(row, LocalizationKeys.BtnTrial, null, new Vector2(bw, 42), ButtonStyle.Normal, 20);
        GameUIFactory.Place(trial, descW - 12 - bw / 2, 86);
        // Hidden before the component is added, so the row is not live while its fields are still
        // empty.
        row.GameObject.SetActive(false);
        var u = row.GameObject.AddComponent<UnlockBtn>();
        u.buyButton = buy;
        u.trialButton = trial;
        u.priceText = price;
        u.statusText = status;
        // The same row serves both lists, so the hero description is tried first and the gun
        // description next. The result is null if neither is found or has a stats text.
        u.coveredStats = well?.GameObject.GetComponent<AssetDescription<Meta.CharacterData>>()?.statsText?.GameObject
            ?? well?.GameObject.GetComponent<AssetDescription<Player.GunData>>()?.statsText?.GameObject;
        return u;
    }

    /// <summary>
    /// Nests the map list and the darkness selector in a `ShowWith` screen, so the controller can
    /// show or hide a single panel and have both follow.
    /// </summary>
    private static void BuildModeSelect(RectTransform root, TitleScreenController c)
    {
        var rt = UIFactory.Object(root, "ModeSelectPanel", Vector2.Zero).Stretch();
        rt.GameObject.AddComponent<CanvasGroup>();
        GameUIFactory.Backdrop(rt);
        rt.GameObject.AddComponent<AlphaTween>().duration = 0.18f;
        var screen = rt.GameObject.AddComponent<ShowWith>();
        // Sorted by the number behind the map type, so the list does not depend on the catalogue's
        // order. Maps of equal type keep their catalogue order, because `OrderBy` is stable.
        var maps = MapCatalog.All.OrderBy(m => (int)m.nMapType).ToList();
        var menu = GameUIFactory.AssetMenu<GameModeMenu, MapData, MapEntry, MapDescription>(
            rt, LocalizationKeys.TitleSelectMap, maps, MapMenuKey, new Vector2(1120, 548), columns: 2, confirmKey: LocalizationKeys.BtnStart);
        var panel = menu.GetComponent<Panel>()!;
        GameUIFactory.Place(panel, 640, 298);
        c.modeSelectMenu = menu;
        c.modeSelectStartButton = panel.gamepadDefaultSelectable as Button;
        screen.inner = panel;

        // The darkness selector under the list.
        var diff = GameUIFactory.Panel(rt, "Darkness", new Vector2(760, 118), FrameStyle.Inset);
        GameUIFactory.Place(diff, 640, 643);
        diff.GameObject.GetComponent<CanvasGroup>()!.Alpha = 1;
        var drt = diff.RectTransform();
        var left = ArrowButton(drt, "ui_arrow_left");
        GameUIFactory.Place(left, 44, 40);
        var right = ArrowButton(drt, "ui_arrow_right");
        GameUIFactory.Place(right, 300, 40);
        var skull = UIFactory.Image(drt, "Skull", new Vector2(26, 26), GameSprites.Get("ui_skull"));
        skull.RaycastTarget = false;
        GameUIFactory.Place(skull, 88, 40);
        var label = GameUIFactory.Text(drt, "", 28, new Vector2(170, 40), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(label, 186, 40);
        var unlocked = GameUIFactory.Text(drt, "", 17, new Vector2(240, 24), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(unlocked, 172, 88);
        var desc = GameUIFactory.Text(drt, "", 19, new Vector2(400, 96), TextAlignment.MiddleLeft);
        desc.Wrap = true;
        GameUIFactory.Place(desc, 540, 59);
        // Gets its labels and arrows by assignment, as the arrows have no stepping action of their
        // own.
        var dc = diff.GameObject.AddComponent<DifficultyController>();
        dc.labelTMP = label;
        dc.unlockTMP = unlocked;
        dc.descriptionTMP = desc;
        dc.increaseButton = right;
        dc.decreaseButton = left;
        c.difficultyController = dc;
        screen.alsoShow = diff;

        var back = GameUIFactory.Button(rt, LocalizationKeys.BtnBack, null, new Vector2(200, 52));
        GameUIFactory.Place(back, 150, 643);
        c.modeSelectBackButton = back;
        var skins = GameUIFactory.Button(rt, LocalizationKeys.BtnSkins, null, new Vector2(200, 52));
        GameUIFactory.Place(skins, 1130, 643);
        c.SkinEquipBtn = skins;
        Skins.SkinEquipBtn.Attach(skins);
        c.modeSelectPanel = screen;
    }

    /// <summary>
    /// Returns a button whose sole listener plays the click sound; what a click changes is up to
    /// the component that receives it. The sprite name is also used as the object's name.
    /// </summary>
    private static MenuEntry ArrowButton(RectTransform parent, string sprite)
    {
        var rt = UIFactory.Object(parent, sprite, new Vector2(52, 52));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = GameUISkin.Current.ButtonNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var b = rt.GameObject.AddComponent<MenuEntry>();
        b.TargetGraphic = bg;
        b.Transition = Transition.SpriteSwap;
        b.SpriteState = GameUISkin.Current.ButtonStates;
        var mark = UIFactory.Image(rt, "Mark", new Vector2(26, 26), GameSprites.Get(sprite));
        mark.PreserveAspect = true;
        // The arrow lies on top of the button's background and must not take the click from it.
        mark.RaycastTarget = false;
        b.OnClick.AddListener(static () => UISound.Play(UISound.Click));
        return b;
    }

    /// <summary>
    /// Builds the remaining screens on the same root. The content builders receive the same size as
    /// the frame they fill, so when a size changes, change both arguments.
    /// </summary>
    private static void BuildSimpleScreens(RectTransform root, TitleScreenController c)
    {
        // Options: the panel the pause menu shows too, with the way to the language list.
        var options = GameUIFactory.Panel(root, "OptionsPanel", Options.OptionsPanel.Size, FrameStyle.Panel, PanelEntrance.Pop);
        GameUIFactory.Place(options, 640, 360);
        var built = Options.OptionsPanel.Build(options.RectTransform(), showLanguage: true);
        // A lambda rather than a value, so the tabs ask for the panel's visibility at the moment
        // they need it, not at build time when it would be fixed.
        built.Tabs.isActive = () => options.IsShown;
        options.gamepadDefaultSelectable = built.Back;
        c.languageButton = built.Language;
        c.optionsMenuPanel = options;
        c.optionsBackButton = built.Back;
        c.optionsSetter = built.Setter;

        var language = SimpleScreen(root, "LanguagePanel", LocalizationKeys.TitleLanguage, null, new Vector2(760, 520), out _, out var langBody);
        // The side margins leave 760 - 60 = 700 units, enough for three columns at 3 * 220 + 2 *
        // 14 = 688. The height left is 520 - 130 = 390, which holds five rows (326) but not six
        // (394), so up to 15 languages fit.
        var grid = UIFactory.Object(langBody, "Grid", Vector2.Zero).Stretch(30, 100, 30, 30);
        var gl = grid.GameObject.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(220, 54);
        gl.Spacing = new Vector2(14, 14);
        gl.Constraint = GridConstraint.FixedColumnCount;
        gl.ConstraintCount = 3;
        gl.ChildAlignment = TextAlignment.UpperCenter;
        var buttons = new List<Button>();
        // A member added to the enum gets a button without further work here, but its label key,
        // "Lang_" plus the member's name, needs a text too. The array stored below keeps the
        // enum's value order.
        foreach (var lang in Enum.GetValues<LocalizationSystem.Language>())
        {
            var l = lang;
            var b = GameUIFactory.Button(grid, "Lang_" + lang, () => LanguageSetter.SetLanguage(l, null), new Vector2(220, 54), ButtonStyle.Normal, 20);
            buttons.Add(b);
        }
        c.changeLanguageButtons = buttons.ToArray();
        c.languageMenuPanel = language;

        c.achievePanel = SimpleScreen(root, "AchievePanel", LocalizationKeys.TitleAchievements, LocalizationKeys.BtnClose, new Vector2(900, 560), out var achClose, out _);
        c.achieveCloseButton = achClose;
        Lanternfall.Game.UI.Achievements.AchieveController.Build(c.achievePanel, new Vector2(900, 560));
        c.powerupPanel = SimpleScreen(root, "PowerupPanel", LocalizationKeys.TitlePowerups, LocalizationKeys.BtnClose, new Vector2(1180, 660), out var pwClose, out _);
        c.powerupCloseButton = pwClose;
        Lanternfall.Game.UI.Catalogue.PowerupController.Build(c.powerupPanel, new Vector2(1180, 660));
        var historySize = new Vector2(1180, 660);
        var history = SimpleScreen(root, "RunHistoryPanel", RunHistoryScreen.TitleKey, LocalizationKeys.BtnClose, historySize, out var historyClose, out var historyBody);
        // The panel and close button are assigned before `Build` is called on the body. The report
        // page is created under the root after the history panel, so it comes later in drawing
        // order.
        var historyScreen = history.GameObject.AddComponent<RunHistoryScreen>();
        historyScreen.panel = history;
        historyScreen.closeButton = historyClose;
        historyScreen.Build(historyBody, historySize);
        historyScreen.reportPage = Lanternfall.Game.UI.Report.RunReportPage.Create(root);
        c.runeMenuPanel = SimpleScreen(root, "RunePanel", LocalizationKeys.TitleRunes, LocalizationKeys.BtnClose, new Vector2(1180, 660), out var runeClose, out _);
        c.runeCloseButton = runeClose;
        Lanternfall.Game.UI.Runes.RunesPanel.Build(c.runeMenuPanel, new Vector2(1180, 660), RuneBook.Trees);
    }

    /// <summary>A centred framed panel with a title and, when <paramref name="closeKey"/> is set, a button at its foot
    /// that also answers cancel (Escape, the east button).</summary>
    private static Panel SimpleScreen(RectTransform root, string name, string titleKey, string? closeKey, Vector2 size, out MenuEntry? close, out RectTransform body)
    {
        var panel = GameUIFactory.Panel(root, name, size, FrameStyle.Panel, PanelEntrance.Pop);
        GameUIFactory.Place(panel, 640, 380);
        var rt = panel.RectTransform();
        // Positions are counted from the panel's top, so title and divider keep their distance
        // from the upper edge for any height, while the close button below is placed from
        // `size.Y`.
        GameUIFactory.Place(GameUIFactory.Title(rt, titleKey, new Vector2(size.X - 80, 48)), size.X / 2, 44);
        GameUIFactory.Place(GameUIFactory.Divider(rt, size.X * 0.5f), size.X / 2, 78);
        body = rt;
        close = null;
        // Without a close key, `close` stays null and no default gamepad selectable is set, as for
        // the language list; the caller has to offer another way out.
        if (closeKey is not null)
        {
            var b = GameUIFactory.Button(rt, closeKey, null, new Vector2(220, 54));
            GameUIFactory.Place(b, size.X / 2, size.Y - 50);
            panel.gamepadDefaultSelectable = b;
            close = b;
        }
        return panel;
    }

    /// <summary>
    /// Uses a canvas of its own with order 90, so it is independent of the title canvas and its
    /// panels. It starts inactive and is handed to the controller as `loadingUI`.
    /// </summary>
    private static void BuildLoading(TitleScreenController c)
    {
        var canvas = GameUIFactory.Canvas("LoadingCanvas", 90);
        var rt = canvas.RectTransform;
        var bg = UIFactory.Image(rt, "Bg", Vector2.Zero, null, GameUISkin.Night);
        bg.RectTransform.Stretch();
        var glow = UIFactory.Image(rt, "Glow", new Vector2(500, 300), GameUISkin.Current.Glow, GameUISkin.Lantern.WithAlpha(0.18f));
        glow.RaycastTarget = false;
        GameUIFactory.Place(glow, 640, 380);
        var text = GameUIFactory.Text(rt, "", 34, new Vector2(400, 50), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        GameUIFactory.Place(text, 826, 420);
        var figure = UIFactory.Image(rt, "Runner", new Vector2(96, 96));
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        GameUIFactory.Place(figure, 566, 410);
        // Has no frames at this point, so it leaves the image alone until some are assigned.
        var runner = figure.GameObject.AddComponent<UISpriteAnimator>();
        var loading = canvas.GameObject.AddComponent<LoadingUI>();
        loading.runner = runner;
        loading.loadingTMP = text;
        canvas.GameObject.SetActive(false);
        c.loadingUI = loading;
    }

    /// <summary>
    /// Order 95 puts it above the loading canvas at 90. The colour equals the camera's background,
    /// and the object is left active here, so the cover is up until something switches off
    /// `screenCover`.
    /// </summary>
    private static void BuildCover(TitleScreenController c)
    {
        var canvas = GameUIFactory.Canvas("ScreenCover", 95);
        var cover = UIFactory.Image(canvas.RectTransform, "Cover", Vector2.Zero, null, new Color32(7, 6, 11));
        cover.RectTransform.Stretch();
        c.screenCover = canvas.GameObject;
    }
}

/// <summary>Shows and hides inner panels with the screen they sit on (the map list and the darkness selector).</summary>
public sealed class ShowWith : Panel
{
    /// <summary>
    /// Both references are optional; a null one is skipped when showing and hiding.
    /// </summary>
    public Panel? inner;
    public Panel? alsoShow;

    /// <summary>
    /// The inner panels are shown even if they already report being shown, unlike in `Hide`, which
    /// checks first.
    /// </summary>
    public override void Show()
    {
        base.Show();
        inner?.Show();
        alsoShow?.Show();
    }

    public override void Hide()
    {
        base.Hide();
        if (inner is { IsShown: true }) inner.Hide();
        if (alsoShow is { IsShown: true }) alsoShow.Hide();
    }
}

/// <summary>Opens the loadout on the tab that is on, and hides both lists with the screen.</summary>
public sealed class LoadoutTabs : Component
{
    private Panel? _hero, _gun, _screen;
    private Toggle? _heroTab;
    /// <summary>
    /// The state seen at the last check. It starts as false, so a screen that begins hidden
    /// triggers nothing and the first opening counts as a change.
    /// </summary>
    private bool _wasShown;

    /// <summary>
    /// Until this is called `_screen` is null and `LateUpdate` does nothing.
    /// </summary>
    public void Set(Panel hero, Panel gun, Toggle heroTab, Panel screen)
    {
        _hero = hero;
        _gun = gun;
        _heroTab = heroTab;
        _screen = screen;
    }

    /// <summary>
    /// Polls the screen instead of being told, and acts only when its visibility differs from the
    /// last check. A screen shown and hidden again between two checks therefore goes unnoticed.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_screen is null) return;
        bool shown = _screen.IsShown;
        if (shown == _wasShown) return;
        _wasShown = shown;
        // True when the hero tab is on and also when there is no tab, so the hero list is the
        // fallback; only a tab that is off selects the guns.
        bool hero = _heroTab is not { IsOn: false };
        if (shown)
        {
            (hero ? _hero : _gun)?.Show();
        }
        else
        {
            // Both lists are checked, whichever tab is on, so neither stays behind after the
            // screen closes.
            if (_hero is { IsShown: true }) _hero.Hide();
            if (_gun is { IsShown: true }) _gun.Hide();
        }
    }
}

/// <summary>Plays a frame list on a UI image, on real time.</summary>
public sealed class UISpriteAnimator : Component
{
    public Sprite[] frames = Array.Empty<Sprite>();
    public float fps = 10f;
    private Image? _image;
    /// <summary>
    /// Seconds since the animation began. It is not reset when `frames` changes, so a new list may
    /// start in the middle.
    /// </summary>
    private float _t;

    /// <summary>
    /// The image must sit on the same object and exist before this component wakes; otherwise the
    /// animator stays idle.
    /// </summary>
    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        // Besides the missing image, this guards the remainder below, which would throw for an
        // empty list.
        if (_image is null || frames.Length == 0) return;
        // Unscaled time keeps the figure running even when the game's time scale is zero.
        _t += Time.UnscaledDeltaTime;
        // The elapsed time times the rate, cut to a whole number and wrapped around the list. At
        // 10 frames per second, 0.75 seconds gives 7, which in a list of six shows frame 1.
        _image.Sprite = frames[(int)(_t * fps) % frames.Length];
    }
}
