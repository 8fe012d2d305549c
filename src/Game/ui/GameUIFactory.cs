using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI;

public enum FrameStyle { Panel, Dialog, Tips, Inset, None }

public enum ButtonStyle { Normal, Primary }

/// <summary>How a panel made by the factory comes and goes (always with a fade).</summary>
public enum PanelEntrance { Fade, Pop, RiseFromBelow, DropFromAbove }

/// <summary>
/// Builds the game's screens in its one look (<see cref="GameUISkin"/>): canvases, framed panels with their entrance
/// tweens, localised texts, buttons with hover, pressed and selected states, card lists for the loadout menus and the
/// confirmation dialog. Sizes and positions are canvas units of a 1280 × 720 reference screen; every method returns
/// the component it made, a child of <c>parent</c> placed in the parent's centre until moved.
/// </summary>
public static class GameUIFactory
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static GameUISkin Skin => GameUISkin.Current;

    /// <summary>A screen-space canvas whose screens follow the menu theme.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = UIFactory.Canvas(name, ReferenceResolution, sortOrder);
        canvas.GameObject.AddComponent<Skins.ThemeFollower>();
        return canvas;
    }

    /// <summary>A full-screen dark fill behind a screen or a dialog; it takes the pointer, so nothing under it reacts.</summary>
    public static Image Backdrop(RectTransform parent, Color32? color = null)
    {
        var img = UIFactory.Image(parent, "Backdrop", Vector2.Zero, null, color ?? GameUISkin.Backdrop);
        img.RectTransform.Stretch();
        return img;
    }

    public static Image Frame(RectTransform parent, string name, Vector2 size, FrameStyle style)
    {
        var img = UIFactory.Image(parent, name, size, style switch
        {
            FrameStyle.Dialog => Skin.DialogFrame,
            FrameStyle.Tips => Skin.TipsFrame,
            FrameStyle.Inset => Skin.Inset,
            FrameStyle.None => null,
            _ => Skin.PanelFrame,
        }, style == FrameStyle.None ? Color32.Clear : null);
        img.Type = ImageType.Sliced;
        img.BorderScale = GameUISkin.BorderScale;
        return img;
    }

    /// <summary>
    /// A framed panel that starts hidden, fades (and moves or pops) in on <see cref="Panel.Show"/> and out on
    /// <see cref="Panel.Hide"/> on real time. Put its content under the returned panel's object.
    /// </summary>
    public static Panel Panel(RectTransform parent, string name, Vector2 size, FrameStyle style = FrameStyle.Panel, PanelEntrance entrance = PanelEntrance.Fade)
    {
        var frame = Frame(parent, name, size, style);
        var go = frame.GameObject;
        go.AddComponent<CanvasGroup>();
        AddEntrance(go, entrance, 0.18f);
        return go.AddComponent<Panel>();
    }

    /// <summary>A full-screen, frameless panel (a screen of its own, or the layer a dialog sits on).</summary>
    public static Panel Screen(RectTransform parent, string name, bool backdrop = false, PanelEntrance entrance = PanelEntrance.Fade)
    {
        var rt = UIFactory.Object(parent, name, Vector2.Zero).Stretch();
        rt.GameObject.AddComponent<CanvasGroup>();
        if (backdrop) Backdrop(rt);
        AddEntrance(rt.GameObject, entrance, 0.18f);
        return rt.GameObject.AddComponent<Panel>();
    }

    private static void AddEntrance(GameObject go, PanelEntrance entrance, float duration)
    {
        go.AddComponent<AlphaTween>().duration = duration;
        switch (entrance)
        {
            case PanelEntrance.Pop:
                var pop = go.AddComponent<ScaleTween>();
                pop.startScaleX = pop.startScaleY = 0.92f;
                pop.easeType = CustomCurveEase.backOut;
                pop.duration = duration;
                break;
            case PanelEntrance.RiseFromBelow:
            case PanelEntrance.DropFromAbove:
                var move = go.AddComponent<MoveTween>();
                move.entranceFrom = entrance == PanelEntrance.RiseFromBelow ? Direction.Down : Direction.Up;
                move.moveAmount = 40f;
                move.easeType = CustomCurveEase.cubicOut;
                move.duration = duration;
                break;
        }
    }

    /// <summary>Plain text (already localised, or not a text at all: numbers, names).</summary>
    public static Label Text(RectTransform parent, string text, float fontSize, Vector2 size, TextAlignment alignment = TextAlignment.MiddleLeft, Color32? color = null)
    {
        var label = UIFactory.Label(parent, text, fontSize, alignment, size);
        label.Color = color ?? GameUISkin.Parchment;
        label.ShrinkToFit = true;
        label.MinFontSize = Math.Max(10, fontSize * 0.6f);
        return label;
    }

    /// <summary>Text shown by key in the current language, following every language change.</summary>
    public static Label LocalizedText(RectTransform parent, string key, float fontSize, Vector2 size, TextAlignment alignment = TextAlignment.MiddleLeft, Color32? color = null)
    {
        var label = Text(parent, Loc.Get(key), fontSize, size, alignment, color);
        Localize(label, key);
        return label;
    }

    /// <summary>Keeps <paramref name="label"/> showing <paramref name="key"/> in the current language.</summary>
    public static TextLocalizerUI Localize(Label label, string key)
    {
        label.Text = Loc.Get(key);
        var loc = label.GetComponent<TextLocalizerUI>() ?? label.GameObject.AddComponent<TextLocalizerUI>();
        loc.localizedString = key;
        loc.tmp = label;
        return loc;
    }

    /// <summary>A heading in lantern gold.</summary>
    public static Label Title(RectTransform parent, string key, Vector2 size, float fontSize = 32)
        => LocalizedText(parent, key, fontSize, size, TextAlignment.MiddleCenter, GameUISkin.Lantern);

    public static Image Divider(RectTransform parent, float width)
    {
        var img = UIFactory.Image(parent, "Divider", new Vector2(width, 10), Skin.Divider);
        img.Type = ImageType.Sliced;
        img.BorderScale = GameUISkin.BorderScale;
        img.RaycastTarget = false;
        var gem = UIFactory.Image(img.RectTransform, "Gem", new Vector2(18, 18), Skin.Gem);
        gem.RaycastTarget = false;
        return img;
    }

    /// <summary>A menu button with a localised caption.</summary>
    public static MenuEntry Button(RectTransform parent, string captionKey, Action? onClick = null, Vector2? size = null, ButtonStyle style = ButtonStyle.Normal, float fontSize = 24)
        => Button<MenuEntry>(parent, captionKey, onClick, size, style, fontSize);

    public static T Button<T>(RectTransform parent, string captionKey, Action? onClick = null, Vector2? size = null, ButtonStyle style = ButtonStyle.Normal, float fontSize = 24)
        where T : MenuEntry, new()
    {
        var sz = size ?? new Vector2(220, 56);
        var rt = UIFactory.Object(parent, "Button " + captionKey, sz);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = style == ButtonStyle.Primary ? Skin.ButtonPrimary : Skin.ButtonNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var button = rt.GameObject.AddComponent<T>();
        button.TargetGraphic = bg;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = Skin.ButtonStates;
        var caption = Text(rt, Loc.Get(captionKey), fontSize, sz, TextAlignment.MiddleCenter);
        caption.RectTransform.Stretch(14, 4, 14, 6);
        caption.Wrap = false;
        Localize(caption, captionKey);
        rt.GameObject.AddComponent<LayoutElement>().PreferredWidth = sz.X;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var click = UIFactory.Object(rt, Options.PlaySoundEffect.DefaultClickSFXName, Vector2.Zero).GameObject.AddComponent<Options.PlaySoundEffect>();
        click.soundFX = Options.SoundEffects.Get(UISound.Click);
        button.OnClick.AddListener(click.Play);
        return button;
    }

    /// <summary>A small square button with the close mark.</summary>
    public static MenuEntry CloseButton(RectTransform parent, Action? onClick = null)
    {
        var rt = UIFactory.Object(parent, "Close", new Vector2(44, 44));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = Skin.ButtonNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var button = rt.GameObject.AddComponent<MenuEntry>();
        button.TargetGraphic = bg;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = Skin.ButtonStates;
        var mark = UIFactory.Image(rt, "Mark", new Vector2(24, 24), Skin.Close);
        mark.RaycastTarget = false;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A selectable card of a radio list: background with hover and selected looks, a gold frame while on,
    /// an icon, a name line and a lock mark. It reports the pointer for description previews.</summary>
    public static Toggle Card(RectTransform parent, ToggleGroup group, Vector2 size, out Image icon, out Label name, out GameObject lockMark)
    {
        var rt = UIFactory.Object(parent, "Card", size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = Skin.CardNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Transition = Transition.SpriteSwap;
        toggle.SpriteState = Skin.CardStates;
        rt.GameObject.AddComponent<PointerDetector>();
        // Gamepad navigation chooses as it moves, the way a pointer click does.
        rt.GameObject.AddComponent<ToggleOnSelect>();

        var on = UIFactory.Image(rt, "On", size, Skin.CardOn);
        on.Type = ImageType.Sliced;
        on.BorderScale = GameUISkin.BorderScale;
        on.FillCenter = false;
        on.RaycastTarget = false;
        on.RectTransform.Stretch(-3, -3, -3, -3);
        toggle.Graphic = on;

        icon = UIFactory.Image(rt, "Icon", new Vector2(size.X - 36, size.Y - 64));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-36, size.Y - 64));

        // Long names (Russian, Polish, ...) wrap to a second line before they shrink.
        name = Text(rt, "", 18, new Vector2(size.X - 16, 44), TextAlignment.MiddleCenter);
        name.Wrap = true;
        name.MinFontSize = 13;
        name.LineSpacing = 0.95f;
        name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-16, 44));

        var lockImg = UIFactory.Image(rt, "Lock", new Vector2(24, 28), Skin.Lock);
        lockImg.RaycastTarget = false;
        lockImg.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(24, 28));
        lockMark = lockImg.GameObject;
        lockMark.SetActive(false);

        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// A loadout-style radio list in a framed panel: a title, a grid of cards (one per record) and a description
    /// well with icon, name, text and figures. The menu component is on the panel's object; wire its
    /// <see cref="ToggleGroupMenu{T}.ConfirmEvent"/> to a button of your own (see <paramref name="confirmKey"/>).
    /// </summary>
    public static TMenu AssetMenu<TMenu, T, TEntry, TDesc>(RectTransform parent, string titleKey, IReadOnlyList<T> items,
        string settingsKey, Vector2? size = null, int columns = 4, string? confirmKey = LocalizationKeys.BtnPlay)
        where TMenu : ToggleGroupMenu<T>, new()
        where T : class
        where TEntry : DataUIBinding<T>, new()
        where TDesc : DataUIBinding<T>, new()
    {
        var sz = size ?? new Vector2(1120, 600);
        var panel = Panel(parent, titleKey, sz, FrameStyle.Panel, PanelEntrance.RiseFromBelow);
        var root = panel.RectTransform();
        var title = Title(root, titleKey, new Vector2(sz.X - 120, 48));
        Place(title, sz.X / 2, 42);
        Place(Divider(root, sz.X * 0.5f), sz.X / 2, 76);

        float gridW = sz.X * 0.6f, gridH = sz.Y - 140;
        var well = Frame(root, "Cards", new Vector2(gridW, gridH), FrameStyle.Inset);
        Place(well, 36 + gridW / 2, 100 + gridH / 2);
        var gridRt = UIFactory.Object(well.RectTransform, "Grid", Vector2.Zero).Stretch(16, 16, 16, 16);
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        int rows = Math.Max(1, (items.Count + columns - 1) / columns);
        float cell = Math.Min(Math.Min((gridW - 32 - (columns - 1) * 14) / columns, (gridH - 32 - (rows - 1) * 14) / rows), 160);
        grid.CellSize = new Vector2(cell, cell);
        grid.Spacing = new Vector2(14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAlignment.UpperCenter;
        var group = gridRt.GameObject.AddComponent<ToggleGroup>();

        var toggles = new Toggle[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var toggle = Card(gridRt, group, new Vector2(cell, cell), out var icon, out var name, out var lockMark);
            var entry = toggle.GameObject.AddComponent<TEntry>();
            switch (entry)
            {
                case AssetEntry<Meta.CharacterData> c: c.nameText = name; c.icon = icon; c.lockObj = lockMark; break;
                case AssetEntry<Player.GunData> g: g.nameText = name; g.icon = icon; g.lockObj = lockMark; break;
                case MapEntry m: m.nameText = name; m.icon = icon; break;
            }
            entry.data = items[i];
            toggles[i] = toggle;
        }

        float descW = sz.X - gridW - 36 * 2 - 24, descX = 36 + gridW + 24;
        float descH = confirmKey is null ? gridH : gridH - 76;
        var descWell = Frame(root, "Description", new Vector2(descW, descH), FrameStyle.Inset);
        Place(descWell, descX + descW / 2, 100 + descH / 2);
        var descRt = descWell.RectTransform;
        var desc = descWell.GameObject.AddComponent<TDesc>();
        var glow = UIFactory.Image(descRt, "Glow", new Vector2(130, 130), Skin.Glow, GameUISkin.Lantern.WithAlpha(0.35f));
        glow.RaycastTarget = false;
        Place(glow, descW / 2, 62);
        var descIcon = UIFactory.Image(descRt, "Icon", new Vector2(84, 84));
        descIcon.PreserveAspect = true;
        descIcon.RaycastTarget = false;
        Place(descIcon, descW / 2, 62);
        var descTitle = Text(descRt, "", 28, new Vector2(descW - 32, 40), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        descTitle.Wrap = false;
        Place(descTitle, descW / 2, 124);
        float bodyTop = 150, statsH = 100, bodyH = descH - bodyTop - statsH - 16;
        var body = Text(descRt, "", 20, new Vector2(descW - 40, bodyH), TextAlignment.UpperLeft);
        body.Wrap = true;
        Place(body, descW / 2, bodyTop + bodyH / 2);
        var stats = Text(descRt, "", 18, new Vector2(descW - 40, statsH), TextAlignment.LowerLeft, GameUISkin.DimText);
        stats.Wrap = true;
        Place(stats, descW / 2, descH - 14 - statsH / 2);
        switch (desc)
        {
            case AssetDescription<Meta.CharacterData> c: c.titleText = descTitle; c.bodyText = body; c.statsText = stats; c.icon = descIcon; break;
            case AssetDescription<Player.GunData> g: g.titleText = descTitle; g.bodyText = body; g.statsText = stats; g.icon = descIcon; break;
            case MapDescription m: m.titleText = descTitle; m.bodyText = body; m.statsText = stats; m.icon = descIcon; glow.Enabled = false; break;
        }

        var menu = panel.GameObject.AddComponent<TMenu>();
        menu.toggles = toggles;
        menu.toggleGroup = group;
        menu.descriptionObj = descWell.GameObject;
        menu.settingsKey = settingsKey;
        menu.saveLastSelectionToSettings = !string.IsNullOrEmpty(settingsKey);
        if (confirmKey is not null)
        {
            var confirm = Button(root, confirmKey, menu.OnConfirmClicked, new Vector2(descW, 60), ButtonStyle.Primary, 26);
            Place(confirm, descX + descW / 2, 100 + gridH - 30);
            panel.gamepadDefaultSelectable = confirm;
        }
        else if (toggles.Length > 0) panel.gamepadDefaultSelectable = toggles[0];
        return menu;
    }

    /// <summary>
    /// The scene's confirmation dialog on its own canvas above every other (sort order 100): a dimmed backdrop, the
    /// framed window popping in, the message, the close mark and the row of choice buttons.
    /// </summary>
    public static ConfirmController ConfirmDialog(string name = "Confirm Dialog", int sortOrder = 100)
    {
        var canvas = Canvas(name, sortOrder);
        var layer = Screen(canvas.RectTransform, "Dialog", backdrop: true);
        var root = layer.RectTransform();
        var window = UIFactory.Object(root, "Window", new Vector2(680, 360));
        var pop = window.GameObject.AddComponent<ScaleTween>();
        pop.startScaleX = pop.startScaleY = 0.9f;
        pop.easeType = CustomCurveEase.backOut;
        pop.duration = 0.2f;

        var normalBg = Frame(window, "NormalBg", Vector2.Zero, FrameStyle.Dialog);
        normalBg.RectTransform.Stretch();
        var tipsBg = Frame(window, "TipsBg", Vector2.Zero, FrameStyle.Tips);
        tipsBg.RectTransform.Stretch();
        var glow = UIFactory.Image(window, "Lantern", new Vector2(120, 60), Skin.Glow, GameUISkin.Lantern.WithAlpha(0.5f));
        glow.RaycastTarget = false;
        glow.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(160, 40));

        var close = CloseButton(window);
        close.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-30, -30), new Vector2(44, 44));

        // Message above the button row; without buttons (the tips layout) the message takes the whole window.
        var content = UIFactory.Object(window, "Content", Vector2.Zero).Stretch();
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(56, 56, 48, 40);
        column.Spacing = 16;
        column.ChildForceExpandWidth = true;
        var tip = Text(content, "", 24, new Vector2(560, 200), TextAlignment.MiddleCenter);
        tip.Wrap = true;
        tip.MinFontSize = 15;
        var tipLayout = tip.GameObject.AddComponent<LayoutElement>();
        tipLayout.PreferredHeight = 40;
        tipLayout.FlexibleHeight = 1;

        var row = UIFactory.Object(content, "Buttons", new Vector2(560, 60));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        layout.ChildAlignment = TextAlignment.MiddleCenter;

        var confirm = Button(row, LocalizationKeys.MenuConfirm, null, new Vector2(250, 60), ButtonStyle.Primary);
        var ad = RewardButton(row, LocalizationKeys.BtnWatchAd, new Vector2(250, 60));
        var coupon = RewardButton(row, LocalizationKeys.BtnUseCoupon, new Vector2(250, 60));
        var cancel = Button(row, LocalizationKeys.MenuCancel, null, new Vector2(250, 60));

        var dialog = layer.GameObject.AddComponent<ConfirmController>();
        dialog.panel = layer;
        dialog.tipTMP = tip;
        dialog.CloseBtn = close;
        dialog.confirmButton = confirm;
        dialog.cancelButton = cancel;
        dialog.ADButton = ad;
        dialog.TCouponBtn = coupon;
        dialog.NormalBg = normalBg.GameObject;
        dialog.TipsBg = tipsBg.GameObject;
        dialog.buttonRow = row.GameObject;
        return dialog;
    }

    /// <summary>A watch-an-ad or use-a-coupon button: caption, and a hint line under the button.</summary>
    public static RewardButton RewardButton(RectTransform parent, string captionKey, Vector2 size)
    {
        var button = Button<RewardButton>(parent, captionKey, null, size);
        var rt = button.RectTransform;
        button.caption = rt.GameObject.GetComponentInChildren<Label>(true);
        var tips = Text(rt, "", 16, new Vector2(size.X + 40, 24), TextAlignment.MiddleCenter, GameUISkin.DimText);
        tips.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(size.X + 40, 24));
        tips.GameObject.SetActive(false);
        button.tips = tips;
        return button;
    }

    /// <summary>Places by centre, in canvas units from the parent's top-left corner.</summary>
    public static T Place<T>(T c, float x, float y) where T : Component
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.SetAnchor(new Vector2(0, 1));
        rt.AnchoredPosition = new Vector2(x, -y);
        return c;
    }

    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>A tab of a tab row: a toggle in <paramref name="group"/> with the skin's on/off frames and a caption lit when chosen.</summary>
    public static UITab Tab(RectTransform parent, string key, ToggleGroup group, bool on, float height = 52)
    {
        var skin = GameUISkin.Current;
        var rt = UIFactory.Object(parent, "Tab " + key, new Vector2(220, height));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = skin.TabOff;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        var onImg = UIFactory.Image(rt, "On", Vector2.Zero, skin.TabOn);
        onImg.Type = ImageType.Sliced;
        onImg.BorderScale = GameUISkin.BorderScale;
        onImg.RaycastTarget = false;
        onImg.RectTransform.Stretch();
        toggle.Graphic = onImg;
        var caption = GameUIFactory.LocalizedText(rt, key, 22, Vector2.Zero, Engine.Rendering.Text.TextAlignment.MiddleCenter);
        caption.RectTransform.Stretch(12, 4, 12, 4);
        caption.Wrap = false;
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        var tab = rt.GameObject.AddComponent<UITab>();
        tab.toggle = toggle;
        var tint = rt.GameObject.AddComponent<ColorTintOnToggle>();
        tint.targetGraphic = caption;
        tint.toggleOnColor = GameUISkin.Lantern;
        return tab;
    }
}
