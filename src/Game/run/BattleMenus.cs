/*
 * Builds the battle's menu panels once, while the scene loads, and stores their objects, buttons
 * and card menus in fields of the GameController, whose run states are changed to open them.
 * Create is the entry point: it calls Screen for each page, fills the page through Cards, Card,
 * Chest, SynergyRows or LayoutEditors, and switches the pages off at the end. It expects a
 * controller whose screenFlash is already set, because the chest page takes that reference during
 * the build. MenuOpener is a developer helper that Create adds when OpenOnStart holds a name; it
 * waits for combat and then opens that screen once.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.Run;

/// <summary>
/// Builds the battle's choice and pause screens on one canvas above the HUD and hands their parts to the
/// controller: the level-up cards, the devil deal, the chest, the halo offer, the pause menu with the powerup
/// strip, and its pages (options, synergies, stick and skill-button layouts). Every screen starts hidden.
/// </summary>
public static class BattleMenus
{
    /// <summary>
    /// Alpha 190 of 255 leaves about a quarter of the battle showing through the backdrop of a
    /// page.
    /// </summary>
    private static readonly Color32 Shade = new(8, 6, 14, 190);
    private static readonly Color32 Gold = GameUISkin.Lantern;
    private static readonly Color32 Blood = new(220, 70, 80);

    /// <summary>
    /// The empty start value means that no screen is opened: Create adds a MenuOpener only for a
    /// name with at least one character.
    /// </summary>
    private static readonly HostLocal<string> s_openOnStart = new(() => "");

    /// <summary>A screen to open as soon as combat begins (for screenshots): levelup, chest, devil, halo, pause,
    /// synergies or options.</summary>
    public static string OpenOnStart { get => s_openOnStart.Value; set => s_openOnStart.Value = value; }

    /// <summary>The screens <see cref="OpenOnStart"/> may name.</summary>
    [ProcessConstant("the battle's fixed screen names")]
    public static readonly string[] MenuNames = { "levelup", "chest", "devil", "halo", "pause", "synergies", "options", "options-display", "options-feedback", "options-controls", "options-keys" };

    /// <summary>
    /// Call it once per battle, after gc.screenFlash is assigned. The fields it fills on gc are the
    /// link between these panels and the code that shows them, so a new panel needs a field there
    /// too.
    /// </summary>
    public static Canvas Create(GameController gc)
    {
        // The name is copied into the component here, so a later change of OpenOnStart does not
        // affect a battle already built.
        if (OpenOnStart.Length > 0) gc.GameObject.AddComponent<MenuOpener>().menu = OpenOnStart;
        // BattleScene has made an event system by this point; the check keeps a second one from
        // being added and still serves a caller that has none.
        if (EventSystem.Current is null) UIFactory.EventSystem("BattleEventSystem");
        // The one question dialog of the battle (give up, reset the options), above every menu.
        GameUIFactory.ConfirmDialog();
        UI.Options.AudioManager.GetOrCreate();
        UI.Options.OptionsApplier.GetOrCreate();
        var canvas = UIFactory.Canvas("ChoiceMenus", sortOrder: 20);
        var root = canvas.GetComponent<RectTransform>()!;

        // The component lives on the canvas object rather than on the strip it fills, so switching
        // the strip off does not switch the component off with it. Its content is assigned further
        // down, once the strip exists.
        var list = canvas.GameObject.AddComponent<PowerupListUI>();
        // Icons are painted on first use; painting them now keeps the first level-up from stalling a frame.
        foreach (var p in PowerupCatalog.All.Values) _ = p.icon;

        // Level-up: five cards, a reroll button and the triple hint.
        var lvPanel = Screen(root, "PowerupMenuPanel", LocalizationKeys.TitleLevelUp, Gold);
        gc.powerupMenu = Cards(lvPanel, "PowerupMenu", 5);
        gc.powerupRerollButton = Btn(lvPanel, LocalizationKeys.BtnFreeReroll, new Vector2(0, -300));
        // Buttons are 220 wide, so the free reroll spans -110 to 110 and this one, centred on 240,
        // spans 130 to 350, which leaves a gap of 20.
        gc.PowerupMenuTG_AdRerollButton = AdBtn(lvPanel, new Vector2(240, -300));
        var tip = GameUIFactory.LocalizedText(lvPanel, LocalizationKeys.TipsTripleChoice, 22, new Vector2(900, 32), TextAlignment.MiddleCenter);
        tip.RectTransform.AnchoredPosition = new Vector2(0, 250);
        tip.Color = Gold;
        gc.powerupTripleTip = tip.GameObject;
        gc.powerupMenuPanel = lvPanel.GameObject;

        // Devil deal: three cards and a way out.
        var devilPanel = Screen(root, "DevilDealMenuPanel", LocalizationKeys.TitleDevilDeal, Blood);
        gc.devilDealMenu = Cards(devilPanel, "DevilDealMenu", 3);
        gc.devilDealLeaveButton = Btn(devilPanel, LocalizationKeys.BtnLeave, new Vector2(0, -300));
        // The same button goes to the controller and to the menu, so both refer to one way out.
        gc.devilDealMenu.LeaveButton = gc.devilDealLeaveButton;
        gc.DevilDealMenuTG_AdRerollButton = AdBtn(devilPanel, new Vector2(240, -300));
        gc.devilDealMenuPanel = devilPanel.GameObject;

        // The single-pick menu of the scene (no run state opens it).
        var single = Screen(root, "SinglePowerSelectPanel", "", Gold);
        gc.singleSelectPowerupMenu = Cards(single, "SingleSelectPowerupMenu", 3);
        gc.singlePowerSelectPanel = single.GameObject;

        // Chest switches its own page off, which is why that page is absent from the list at the
        // end of this method.
        gc.chestUIController = Chest(root, gc);

        // Halo offer: one card, take only.
        var halo = Screen(root, "HaloUIPanel", LocalizationKeys.TitleHalo, Gold);
        // No menu is passed, so this card stands alone and its _root stays null.
        gc.haloUI = Card(halo, null, new Vector2(0, 20));
        gc.takeHaloButton = Btn(halo, LocalizationKeys.BtnTake, new Vector2(0, -300));
        gc.haloUIPanel = halo.GameObject;

        // Pause menu with the strip of powerups taken.
        var pause = Screen(root, "PauseMenu", LocalizationKeys.TitlePaused, Gold);
        float y = 170;
        // Each call places a button and moves the shared y down by 58, so the order of the calls
        // is the order on screen. Buttons are 48 high, which leaves gaps of 10; the seven rows sit
        // at 170, 112, 54, -4, -62, -120 and -178.
        Button Row(string key)
        {
            var b = Btn(pause, key, new Vector2(0, y), new Vector2(320, 48));
            y -= 58;
            return b;
        }
        gc.pauseResumeButton = Row(LocalizationKeys.BtnResume);
        gc.optionsButton = Row(LocalizationKeys.BtnOptions);
        gc.synergiesButton = Row(LocalizationKeys.BtnSynergies);
        gc.JoystickSettingBtn = Row(LocalizationKeys.BtnStickLayout);
        gc.SkillBtnSettingBtn = Row(LocalizationKeys.BtnSkillButtonLayout);
        gc.giveupButton = Row(LocalizationKeys.BtnGiveUp);
        // Keeps the battle to be resumed from the title, and leaves it.
        Row(Replays.ReplaySystem.SuspendKey).OnClick.AddListener(static () =>
        {
            // The battle is left only when Suspend returns true. With no current replay system, or
            // when it returns false, the pause menu simply stays open. The lambda is static and
            // cannot capture gc, so it looks the controller up when clicked.
            if (Replays.ReplaySystem.Current?.Suspend() == true) GameController.Instance?.ChangeState<TransitionToTitleState>();
        });
        gc.pauseMenu = pause.GameObject;
        // Room for 16 by 2 cells of 46 plus a margin of 6, which gives 742 by 98. The parent is
        // the root and not the pause page, so the strip can be shown while the pause menu is
        // hidden; for the same reason it has to be switched off separately.
        var strip = GameUIFactory.Frame(root, "PowerupListUI", new Vector2(16 * 46 + 6, 2 * 46 + 6), FrameStyle.Inset);
        strip.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(16 * 46 + 6, 2 * 46 + 6));
        // The end screen shows the strip too; it must never catch the clicks meant for the buttons around it.
        strip.RaycastTarget = false;
        list.content = strip.RectTransform;
        gc.powerupListUI = strip.GameObject;
        strip.GameObject.SetActive(false);

        // Pages of the pause menu.
        var options = Screen(root, "OptionsMenu", "", Gold);
        var optionsFrame = GameUIFactory.Frame(options, "OptionsPanel", UI.Options.OptionsPanel.Size, FrameStyle.Panel);
        var optionsBuilt = UI.Options.OptionsPanel.Build(optionsFrame.RectTransform, showLanguage: false);
        // A delegate rather than a stored flag, so the tabs get the page's state at the moment
        // they ask.
        optionsBuilt.Tabs.isActive = () => options.GameObject.ActiveInHierarchy;
        gc.optionsBackButton = optionsBuilt.Back;
        gc.optionsSetter = optionsBuilt.Setter;
        gc.optionsMenu = options.GameObject;

        var syn = Screen(root, "SynergiesUIPanel", LocalizationKeys.TitleSynergies, Gold);
        // The rows are made here, once, from the synergy pool as it stands during the build.
        SynergyRows(syn);
        gc.synergiesUIBackButton = Btn(syn, LocalizationKeys.BtnBack, new Vector2(0, -300));
        gc.synergiesUIPanel = syn.GameObject;

        var layout = Screen(root, "JoystickSettingPanel", "", Gold);
        // Kept on the canvas, not on the layout page, so the component's own object stays active
        // while the page it controls is hidden.
        var panel = canvas.GameObject.AddComponent<JoystickSettingPanel>();
        panel.panel = layout.GameObject;
        // Runs while the backdrop is the only thing on the page. The method recolours the Image it
        // finds under the page, and before the close button exists that cannot be a button's
        // picture.
        LayoutEditors(layout, panel);
        gc.JoystickSettingPanel = panel;
        gc.JoystickSettingCloseButton = Btn(layout, LocalizationKeys.BtnClose, new Vector2(0, -300));

        // The on-screen pause button of the HUD.
        var pauseBtn = UIFactory.Button(root, "II", null, new Vector2(56, 48));
        pauseBtn.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-12, -12), new Vector2(56, 48));
        gc.PauseBtn = pauseBtn;

        // A page made with Screen must be listed here or switch itself off as the chest does;
        // otherwise its backdrop would cover the battle and take the pointer from the start.
        foreach (var s in new[] { lvPanel, devilPanel, single, halo, pause, options, syn, layout }) s.GameObject.SetActive(false);
        return canvas;
    }

    /// <summary>The editors of the layout page: one per stick and one for the skill button, each with its heading;
    /// the page shows either the two sticks or the button.</summary>
    private static void LayoutEditors(RectTransform layout, JoystickSettingPanel panel)
    {
        // Both headings are set to the same spot, so only one of them can be shown at a time.
        GameObject Heading(string key)
        {
            var t = GameUIFactory.Title(layout, key, new Vector2(900, 56), 40);
            // Below the run timer, which shows through the light veil.
            t.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(900, 56));
            t.Color = Gold;
            return t.GameObject;
        }
        // The editors draw over the world and under the interface: a light veil keeps them (and the field) in view.
        if (layout.GameObject.GetComponentInChildren<Image>() is { } veil) veil.Color = new Color32(10, 8, 20, 70);
        panel.stickHeading = Heading(LocalizationKeys.BtnStickLayout);
        panel.skillHeading = Heading(LocalizationKeys.BtnSkillButtonLayout);
        var move = new GameObject("MoveJoystickSetting");
        move.Transform.SetParent(layout.Transform, false);
        panel.MoveJoystick = move.AddComponent<JoystickSetting>();
        // The two stick editors are the same component; this value is what tells them apart.
        panel.MoveJoystick.joystickType = JoystickType.left;
        var shoot = new GameObject("ShootJoystickSetting");
        shoot.Transform.SetParent(layout.Transform, false);
        panel.ShootJoystick = shoot.AddComponent<JoystickSetting>();
        panel.ShootJoystick.joystickType = JoystickType.right;
        var skill = new GameObject("SkillBtnSetting");
        skill.Transform.SetParent(layout.Transform, false);
        panel.SkillBtnSet = skill.AddComponent<SkillBtnSetting>();
        // The two stick editors start active and the skill button's editor starts off, so the
        // kinds do not appear together.
        skill.SetActive(false);
    }

    /// <summary>A full-screen page over a dark backdrop (which takes the pointer), with its heading.</summary>
    private static RectTransform Screen(RectTransform root, string name, string titleKey, Color32 titleColor)
    {
        // The page stretches over the whole root. The backdrop is added before the heading and
        // before whatever the caller adds, which puts it first among the children.
        var rt = UIFactory.Object(root, name, Vector2.Zero).Stretch();
        GameUIFactory.Backdrop(rt, Shade);
        // Pages that pass an empty key, such as the options and layout pages, get no heading.
        if (!string.IsNullOrEmpty(titleKey))
        {
            var t = GameUIFactory.Title(rt, titleKey, new Vector2(900, 56), 40);
            t.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(900, 56));
            t.Color = titleColor;
        }
        return rt;
    }

    /// <summary>
    /// Without a size the button is 220 by 52; the pause rows pass their own 320 by 48.
    /// </summary>
    private static Button Btn(RectTransform parent, string captionKey, Vector2 pos, Vector2? size = null)
    {
        var b = GameUIFactory.Button(parent, captionKey, null, size ?? new Vector2(220, 52));
        b.RectTransform.AnchoredPosition = pos;
        return b;
    }

    /// <summary>A watch-a-video reroll button (hidden until a menu offers it).</summary>
    private static Button AdBtn(RectTransform parent, Vector2 pos)
    {
        var b = GameUIFactory.Button<Services.AdBtn>(parent, LocalizationKeys.BtnReroll, null, new Vector2(220, 52));
        // The 220 repeats the button's width from the line above; change the two together.
        Services.GiftPanel.AttachLabels(b, 220);
        b.InitBtnTxtKey = LocalizationKeys.BtnReroll;
        b.RectTransform.AnchoredPosition = pos;
        b.GameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Lays out count cards side by side, centred in the row, and links both ways: each card
    /// receives the menu, then the menu receives the array in left-to-right order.
    /// </summary>
    private static SingleSelectPowerupMenu Cards(RectTransform parent, string name, int count)
    {
        var row = UIFactory.Object(parent, name, new Vector2(1240, 470));
        row.AnchoredPosition = new Vector2(0, 10);
        var menu = row.GameObject.AddComponent<SingleSelectPowerupMenu>();
        const float w = 232, gap = 16;
        // Cards are 248 apart, so the first centre lies half of the total span to the left. Five
        // cards start at -496 and end at 496; three sit at -248, 0 and 248. Five cards are 1224
        // wide in all and fit the row of 1240, while a sixth would need 1472.
        float x0 = -(count - 1) * (w + gap) / 2f;
        var cards = new SinglePowerSelect[count];
        for (int i = 0; i < count; i++) cards[i] = Card(row, menu, new Vector2(x0 + i * (w + gap), 0));
        menu.SinglePowerSelects = cards;
        return menu;
    }

    /// <summary>
    /// Builds one card 232 by 460 from the top down and hands the parts to its SinglePowerSelect.
    /// Offsets are measured from the card's top edge, so a change to one height means moving the
    /// parts below it. A null menu leaves the card without an owner, as in the halo offer.
    /// </summary>
    private static SinglePowerSelect Card(RectTransform parent, SingleSelectPowerupMenu? menu, Vector2 pos)
    {
        var size = new Vector2(232, 460);
        var rt = UIFactory.Object(parent, "Card", size);
        rt.AnchoredPosition = pos;
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.CardNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var btn = rt.GameObject.AddComponent<MenuEntry>();
        // The sprite swap acts on the target graphic, so this must be the image that carries the
        // card's background.
        btn.TargetGraphic = bg;
        btn.Transition = Transition.SpriteSwap;
        btn.SpriteState = new SpriteState(GameUIFactory.Skin.CardHover, GameUIFactory.Skin.CardSelected, GameUIFactory.Skin.CardSelected, null);

        var icon = UIFactory.Image(rt, "Icon", new Vector2(96, 96));
        icon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(96, 96));
        icon.PreserveAspect = true;
        // Lets the pointer pass through the picture to the card behind it.
        icon.RaycastTarget = false;

        // The tree shares the icon's area: the icon spans 20 to 116 below the top edge and the
        // tree 8 to 158, with the name starting at 164.
        var treeRt = UIFactory.Object(rt, "Tree", new Vector2(200, 150));
        treeRt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(200, 150));
        var tree = treeRt.GameObject.AddComponent<PowerupTreeView>();
        // A diamond, with y pointing up: node 0 at the bottom, 1 on the left, 2 on the right and 3
        // at the top. The index in this array is also the index in tree.nodes, so reordering it
        // changes which node appears where.
        Vector2[] at = { new(0, -50), new(-60, 0), new(60, 0), new(0, 50) };
        tree.nodes = new PowerupTreeNode[4];
        for (int i = 0; i < 4; i++)
        {
            var img = UIFactory.Image(treeRt, "Node" + i, new Vector2(44, 44));
            img.RectTransform.AnchoredPosition = at[i];
            img.PreserveAspect = true;
            var node = img.GameObject.AddComponent<PowerupTreeNode>();
            node.image = img;
            tree.nodes[i] = node;
        }

        var name = UIFactory.Label(rt, "", 24, TextAlignment.MiddleCenter, new Vector2(216, 34));
        name.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -164), new Vector2(216, 34));
        name.Color = Gold;
        name.ShrinkToFit = true;
        name.MinFontSize = 14;
        var desc = UIFactory.Label(rt, "", 17, TextAlignment.UpperLeft, new Vector2(208, 250));
        desc.Color = GameUISkin.Parchment;
        // Starts 204 down and is 248 tall, so it ends at 452 and leaves 8 above the card's lower
        // edge. Longer text wraps, then shrinks from size 17 to no less than 11.
        desc.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -204), new Vector2(208, 248));
        desc.Wrap = true;
        desc.ShrinkToFit = true;
        desc.MinFontSize = 11;

        var card = rt.GameObject.AddComponent<SinglePowerSelect>();
        card.powerupIcon = icon;
        card.powerupTreeUI = tree;
        card.nameTMP = name;
        card.descTMP = desc;
        card.btn = btn;
        card._root = menu;
        return card;
    }

    /// <summary>
    /// Reads gc.screenFlash and sets gc.ChestState_AdRerollButton itself; the controller it returns
    /// is stored by Create.
    /// </summary>
    private static ChestUIController Chest(RectTransform root, GameController gc)
    {
        var screen = Screen(root, "ChestPanel", LocalizationKeys.TitleChest, Gold);
        var chest = screen.GameObject.AddComponent<ChestUIController>();
        chest.chestObject = screen.GameObject;
        var iconPanel = UIFactory.Image(screen, "IconPanel", new Vector2(128, 128));
        iconPanel.RectTransform.AnchoredPosition = new Vector2(0, 150);
        iconPanel.PreserveAspect = true;
        chest.powerupIconPanel = iconPanel.GameObject;
        var descPanel = GameUIFactory.Frame(screen, "DescriptionPanel", new Vector2(560, 260), FrameStyle.Panel);
        descPanel.RectTransform.AnchoredPosition = new Vector2(0, -60);
        var name = UIFactory.Label(descPanel.RectTransform, "", 28, TextAlignment.MiddleCenter, new Vector2(520, 40));
        name.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(520, 40));
        name.Color = Gold;
        var desc = UIFactory.Label(descPanel.RectTransform, "", 19, TextAlignment.UpperLeft, new Vector2(520, 190));
        desc.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(520, 190));
        desc.Wrap = true;
        desc.ShrinkToFit = true;
        desc.MinFontSize = 12;
        chest.powerupWidget = name;
        chest.powerupDescription = desc;
        chest.powerupDescriptionPanel = descPanel.GameObject;
        var tip = GameUIFactory.LocalizedText(screen, LocalizationKeys.TipsTripleChoice, 20, new Vector2(800, 30), TextAlignment.MiddleCenter);
        tip.RectTransform.AnchoredPosition = new Vector2(0, 230);
        tip.Color = Gold;
        chest.TripleTipTrans = tip.GameObject;
        // Take and leave share this parent so that both can be shown or hidden through BtnsPanel.
        // The reroll button sits on the page beside them and therefore keeps a visibility of its
        // own.
        var btns = UIFactory.Object(screen, "Buttons", new Vector2(480, 60));
        btns.AnchoredPosition = new Vector2(0, -290);
        chest.takeButton = Btn(btns, LocalizationKeys.BtnTake, new Vector2(-120, 0));
        chest.leaveButton = Btn(btns, LocalizationKeys.BtnLeave, new Vector2(120, 0));
        gc.ChestState_AdRerollButton = AdBtn(screen, new Vector2(400, -290));
        chest.BtnsPanel = btns.GameObject;
        chest.screenFlash = gc.screenFlash;
        // A static hook that looks the generator up on every call instead of holding on to one.
        // The pattern rules out null, the bare g applies the object's own bool conversion, and
        // only then is IsOnTriple read; with no generator the answer is false.
        ChestUIController.IsOnTriple = static () => PowerupGenerator.Instance is { } g && g && g.IsOnTriple;
        // The parts are hidden one by one as well as with the page, so switching the page on shows
        // just the backdrop and heading until each part is activated.
        iconPanel.GameObject.SetActive(false);
        descPanel.GameObject.SetActive(false);
        tip.GameObject.SetActive(false);
        btns.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);
        return chest;
    }

    /// <summary>The synergy list scrolls in a masked view between the title and the back button: there are more
    /// synergies than rows fit on the screen.</summary>
    private static void SynergyRows(RectTransform parent)
    {
        var view = UIFactory.Object(parent, "SynergyList", new Vector2(916, 510));
        view.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(916, 510));
        view.GameObject.AddComponent<RectMask2D>();
        // Fully transparent: it draws nothing but gives the view a surface for the pointer, so
        // that scrolling also works over the gaps between rows.
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = new Color32(0, 0, 0, 0);
        var content = UIFactory.Object(view, "Content", new Vector2(916, 0));
        // Pinned to the top edge at the view's full width with no height yet; the size fitter
        // below sets the height, and the list grows downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // A row of 900 plus the padding of 8 on either side is exactly the view's width of 916.
        // The content is 72 high per row plus 8, so ten rows need 728 in a view of 510 and the
        // remaining 218 are reached by scrolling.
        grid.CellSize = new Vector2(900, 64);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = Padding.All(8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;

        foreach (var s in PowerupCatalog.SynergyPool.powerupPool)
        {
            // Entries without prerequisites have no combination to list, so they get no row.
            if (s.prereqs.Count == 0) continue;
            var row = GameUIFactory.Frame(content, "Synergy " + s.name, new Vector2(900, 64), FrameStyle.Inset);
            var icon = UIFactory.Image(row.RectTransform, "Icon", new Vector2(48, 48), s.icon);
            icon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48, 48));
            // Reads as the synergy's name followed by its prerequisites in a paler tint, joined
            // with plus signs. The string is put together once, so an open list does not follow
            // later changes to the names.
            var text = UIFactory.Label(row.RectTransform, s.nameStringID.Value + "  <color=#F5D6C1>" + string.Join(" + ", s.prereqs.Select(p => p.nameStringID.Value)) + "</color>", 20, TextAlignment.MiddleLeft, new Vector2(820, 56));
            // The icon ends at 58 and the text starts at 70; 820 more brings it to 890 of the
            // row's 900.
            text.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(820, 56));
        }
    }
}

/// <summary>Opens one screen once combat has begun, as its trigger would (developer option).</summary>
public class MenuOpener : Component
{
    public string menu = "";
    /// <summary>
    /// Set at the first combat frame, after which Update returns at once; coming back to combat
    /// does not open the screen again.
    /// </summary>
    private bool _done;

    /// <summary>
    /// Polls until the controller exists and is in CombatState, then acts a single time.
    /// </summary>
    protected override void Update()
    {
        var gc = GameController.Instance;
        if (_done || gc is null || gc.CurrentState is not CombatState) return;
        // Set before the switch, so an unknown name is also reported just once.
        _done = true;
        var nc = Core.NotificationCenter.instance;
        switch (menu)
        {
            case "levelup":
                // One point more than xpToLevel brings the level-up about through experience
                // rather than by forcing the state. A training battle gets no playerXP from
                // BattleScene, so there the state is entered directly.
                if (gc.playerXP is { } xp) xp.GainXP(xp.xpToLevel + 1);
                else gc.ChangeState<PowerupMenuState>();
                break;
            // Pickup screens are requested by posting the pickup's event, which leaves the opening
            // to whatever listens for it in combat.
            case "chest": nc.PostNotification(CombatState.ChestPickupEvent, this, null); break;
            case "devil": nc.PostNotification(CombatState.DevilDealPickupEvent, this, null); break;
            case "halo": nc.PostNotification(CombatState.HaloPickupEvent, this, null); break;
            case "pause": gc.ChangeState<PauseState>(); break;
            // Pause pages are reached in two steps: the pause state first, the page a frame later.
            // The coroutine runs on the PauseState component, and without that component the
            // second step is skipped.
            case "sticks": gc.ChangeState<PauseState>(); gc.GetComponent<PauseState>()?.StartCoroutine(Then(gc, () => gc.ChangeState<JoystickSettingState>())); break;
            case "skillbtn": gc.ChangeState<PauseState>(); gc.GetComponent<PauseState>()?.StartCoroutine(Then(gc, () => gc.ChangeState<SkillBtnSettingState>())); break;
            case "synergies": gc.ChangeState<PauseState>(); gc.GetComponent<PauseState>()?.StartCoroutine(Then(gc, () => gc.ChangeState<SynergyUIState>())); break;
            case "options" or "options-display" or "options-feedback" or "options-controls" or "options-keys":
                gc.ChangeState<PauseState>();
                gc.GetComponent<PauseState>()?.StartCoroutine(Then(gc, () =>
                {
                    gc.ChangeState<OptionsState>();
                    // Comes after the change to OptionsState and passes the full name, so the five
                    // option names share one path and differ only in what Show receives.
                    UI.Options.OptionsOpener.Show(gc.optionsSetter, menu);
                }));
                break;
            default: Lanternfall.Engine.EngineLog.Warning($"No screen named '{menu}' (levelup, chest, devil, halo, pause, synergies, sticks, skillbtn, options)"); break;
        }
    }

    /// <summary>
    /// Waits one frame and then runs next, so the pause state is not replaced within the same frame
    /// it was entered.
    /// </summary>
    private static System.Collections.IEnumerator Then(GameController gc, Action next)
    {
        yield return null;
        next();
    }
}
