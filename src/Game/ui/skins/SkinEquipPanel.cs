/*
 * Builds and runs the title's skin panel and the animated preview that opens over it. Create makes
 * the canvas, one SkinEquipItem per slot and the SkinPreviewPanel, and joins them with delegates.
 * The title opens the panel through one of two seams; both lead to Show, which picks, stacks and
 * initialises the slots asked for. From there each item pages and equips by itself, and its
 * purchase line calls back into it after a purchase or a counted video.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.UI.Art;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.UI.Skins;

/// <summary>
/// The title's skin panel: one equip item per slot, of which only the asked-for slots show (the theme alone from
/// the main menu; gun, wings and map background from the map choice). Stands over the title on its own canvas, so
/// the screen under it keeps its state.
/// </summary>
public class SkinEquipPanel : Component, IThemePanel, ISkinPanel
{
    public Panel? panel;
    public Label? titleTxt;
    public Button? closeButton;
    public RectTransform? frame;
    public SkinPreviewPanel? previewPanel;
    public readonly List<SkinEquipItem> items = new();

    /// <summary>Times the panel was opened (for checks).</summary>
    public int ShowCount { get; private set; }

    /// <summary>
    /// One component answers for both seams, so each Register here needs its Unregister in
    /// OnDestroy, or the seam would keep a destroyed panel.
    /// </summary>
    protected override void Awake()
    {
        Seam<IThemePanel>.Register(this);
        Seam<ISkinPanel>.Register(this);
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        Seam<IThemePanel>.Unregister(this);
        Seam<ISkinPanel>.Unregister(this);
    }

    /// <summary>
    /// Both interfaces declare the same Open signature, so explicit implementations are what let
    /// each one open its own set of slots.
    /// </summary>
    void IThemePanel.Open(TitleScreenController owner) => Show(SkinType.UITheme);

    void ISkinPanel.Open(TitleScreenController owner) => Show(SkinType.Gun, SkinType.Wings, SkinType.Map);

    public bool IsShown => panel?.IsShown ?? false;

    /// <summary>
    /// Slot centres start at 118 and step by 122 + 12 = 134. The theme alone ends at y = 252,
    /// giving a frame 336 high with the close button at 290; three slots sit at 118, 252 and 386,
    /// giving 604 and 558.
    /// </summary>
    public void Show(params SkinType[] skinTypes)
    {
        ShowCount++;
        if (titleTxt is not null)
            titleTxt.Text = Loc.Get(skinTypes.Length == 1 && skinTypes[0] == SkinType.UITheme ? LocalizationKeys.TitleUITheme : LocalizationKeys.TitleSkins);
        // The shown items stack from the top.
        float y = 118;
        // Stacking follows the order of the items list, not the order of the arguments, and a
        // hidden slot takes up no height.
        foreach (var item in items)
        {
            bool on = Array.IndexOf(skinTypes, item.skinType) >= 0;
            item.GameObject.SetActive(on);
            if (!on) continue;
            GameUIFactory.Place(item, Size.X / 2, y);
            y += ItemHeight + 12;
            // Init points the page back at the skin in use, so a locked page left showing last
            // time is dropped. It ends in an equip attempt, so merely opening the panel can post
            // SkinEquipUpdate.
            item.Init();
        }
        // The frame as tall as the slots shown, the close button at its foot.
        float height = y + 84;
        if (frame is not null)
        {
            frame.SizeDelta = new Vector2(Size.X, height);
            GameUIFactory.Place(frame, 640, 360);
        }
        if (closeButton is not null) GameUIFactory.Place(closeButton, Size.X / 2, height - 46);
        panel?.Show();
        // Gives keyboard and gamepad a starting point; Close clears the selection again so that it
        // does not rest on a hidden button.
        if (closeButton is not null && EventSystem.Current is { } es) es.SetSelectedGameObject(closeButton.GameObject);
    }

    public void Close()
    {
        // The preview is a Panel with its own shown state, so it is closed along with the panel
        // that opened it.
        previewPanel?.Close();
        panel?.Hide();
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    public SkinEquipItem? Item(SkinType type) => items.FirstOrDefault(i => i.skinType == type);

    // ------------------------------------------------------------------ building

    public static readonly Vector2 Size = new(900, 600);
    /// <summary>
    /// Show's stacking step and the vertical centring inside each slot both derive from this
    /// height.
    /// </summary>
    public const float ItemHeight = 122;

    /// <summary>Builds the panel on a canvas of its own above the title's screens (below the question dialog).</summary>
    public static SkinEquipPanel Create()
    {
        var canvas = GameUIFactory.Canvas("SkinCanvas", 60);
        var screen = GameUIFactory.Screen(canvas.RectTransform, "SkinPanel", backdrop: true);
        var srt = screen.RectTransform();
        var frame = GameUIFactory.Frame(srt, "Frame", Size, FrameStyle.Panel);
        GameUIFactory.Place(frame, 640, 360);
        var rt = frame.RectTransform;
        var c = screen.GameObject.AddComponent<SkinEquipPanel>();
        c.panel = screen;
        c.frame = rt;
        c.titleTxt = GameUIFactory.Title(rt, LocalizationKeys.TitleSkins, new Vector2(Size.X - 80, 48));
        // Show writes one of two titles itself, so the label's own localizer is removed to keep it
        // from competing for the text.
        Destroy(c.titleTxt.GetComponent<TextLocalizerUI>()!);
        GameUIFactory.Place(c.titleTxt, Size.X / 2, 44);
        GameUIFactory.Place(GameUIFactory.Divider(rt, Size.X * 0.5f), Size.X / 2, 78);

        // Parented to the screen rather than the frame, so resizing the frame in Show leaves the
        // preview alone.
        c.previewPanel = SkinPreviewPanel.Create(srt);
        Action<SkinBase> preview = s => c.previewPanel.ShowPanel(s);
        // The order of these calls is the order in which the slots stack from the top.
        c.items.Add(Item(rt, SkinType.UITheme, LocalizationKeys.TitleUITheme, preview));
        c.items.Add(Item(rt, SkinType.Gun, LocalizationKeys.TitleGunSkin, preview));
        c.items.Add(Item(rt, SkinType.Wings, LocalizationKeys.TitleWings, preview));
        c.items.Add(Item(rt, SkinType.Map, LocalizationKeys.SkinMapBgNoraml, preview));

        var close = GameUIFactory.Button(rt, LocalizationKeys.BtnClose, null, new Vector2(220, 54));
        // A provisional place based on the build height of 600; Show moves the button once it
        // knows the real height.
        GameUIFactory.Place(close, Size.X / 2, Size.Y - 46);
        c.closeButton = close;
        screen.gamepadDefaultSelectable = close;
        return c;
    }

    /// <summary>
    /// Lays out one slot, 840 wide: texts and preview button on the left, the pager in the middle
    /// (arrows centred at 270 and 470 around the icon well), the purchase line on the right
    /// covering 525–825. Texts start empty because SkinEquipItem.Show fills them. Type and title
    /// key must be set before Init, which chooses the skin list by type.
    /// </summary>
    private static SkinEquipItem Item(RectTransform parent, SkinType type, string titleKey, Action<SkinBase> preview)
    {
        var w = Size.X - 60;
        var frame = GameUIFactory.Frame(parent, "Item " + type, new Vector2(w, ItemHeight), FrameStyle.Inset);
        var rt = frame.RectTransform;
        var item = frame.GameObject.AddComponent<SkinEquipItem>();
        item.skinType = type;
        item.Titlekey = titleKey;
        item.preview = preview;

        item.title = GameUIFactory.Text(rt, "", 22, new Vector2(200, 30), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        GameUIFactory.Place(item.title, 124, 28);

        item.previousButton = Arrow(rt, "ui_arrow_left");
        GameUIFactory.Place(item.previousButton, 270, ItemHeight / 2);
        var well = UIFactory.Image(rt, "IconWell", new Vector2(124, 92), GameUIFactory.Skin.Inset);
        well.Type = ImageType.Sliced;
        well.BorderScale = GameUISkin.BorderScale;
        well.RaycastTarget = false;
        GameUIFactory.Place(well, 370, ItemHeight / 2);
        item.icon = UIFactory.Image(well.RectTransform, "Icon", new Vector2(112, 80));
        item.icon.PreserveAspect = true;
        item.icon.RaycastTarget = false;
        var lockImg = UIFactory.Image(well.RectTransform, "Lock", new Vector2(30, 34), GameUIFactory.Skin.Lock);
        lockImg.RaycastTarget = false;
        // Starts hidden; the item's equip attempt turns it on when the page shows a skin that is
        // not usable.
        lockImg.GameObject.SetActive(false);
        item.lockImage = lockImg;
        item.nextButton = Arrow(rt, "ui_arrow_right");
        GameUIFactory.Place(item.nextButton, 470, ItemHeight / 2);

        item.skinName = GameUIFactory.Text(rt, "", 20, new Vector2(200, 30), TextAlignment.MiddleLeft);
        GameUIFactory.Place(item.skinName, 124, 66);
        item.previewButton = GameUIFactory.Button(rt, LocalizationKeys.BtnPreview, null, new Vector2(150, 40), ButtonStyle.Normal, 18);
        GameUIFactory.Place(item.previewButton, 104, 100);

        // The purchase line on the right.
        var shopRt = UIFactory.Object(rt, "Shop", new Vector2(300, ItemHeight - 12));
        GameUIFactory.Place(shopRt, w - 165, ItemHeight / 2);
        var shop = shopRt.GameObject.AddComponent<PointSkinItem>();
        shop.NameTmpTxt = GameUIFactory.Text(shopRt, "", 17, new Vector2(290, 26), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(shop.NameTmpTxt, 150, 14);
        shop.PointImg = UIFactory.Image(shopRt, "Coin", new Vector2(22, 22), GameSprites.Get("ui_coin"));
        shop.PointImg.RaycastTarget = false;
        GameUIFactory.Place(shop.PointImg, 40, 46);
        shop.PriceTmpTxt = GameUIFactory.Text(shopRt, "", 20, new Vector2(80, 26), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        GameUIFactory.Place(shop.PriceTmpTxt, 96, 46);
        shop.ClickBtn = GameUIFactory.Button(shopRt, LocalizationKeys.BtnBuy, null, new Vector2(130, 42), ButtonStyle.Primary, 20);
        GameUIFactory.Place(shop.ClickBtn, 214, 50);
        // The owned label, the buy controls and the video button share the same area. They do not
        // collide because PointSkinItem.Refresh shows the label for an owned skin and otherwise
        // picks by unlock type.
        shop.OwnedTxt = GameUIFactory.Text(shopRt, "", 20, new Vector2(200, 30), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(shop.OwnedTxt, 150, 50);
        shop.VideoBtn = GameUIFactory.RewardButton(shopRt, LocalizationKeys.BtnWatchAd, new Vector2(170, 40));
        shop.VideoBtn.Configure(LocalizationKeys.BtnWatchAd, "", "skin_video", false);
        GameUIFactory.Place(shop.VideoBtn, 150, 48);
        shop.ProgressTxt = GameUIFactory.Text(shopRt, "", 16, new Vector2(290, 22), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(shop.ProgressTxt, 150, 90);
        shop.preview = preview;
        // After a purchase or a counted video the item shows its page again, and the equip attempt
        // at the end of Show puts on the skin if it is now usable.
        shop.changed = item.Show;
        item.shop = shop;
        return item;
    }

    /// <summary>
    /// Supplies the look and the click sound; SkinEquipItem.Awake adds the paging listener. The
    /// sprite name doubles as the object's name.
    /// </summary>
    private static MenuEntry Arrow(RectTransform parent, string sprite)
    {
        var rt = UIFactory.Object(parent, sprite, new Vector2(48, 48));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = GameUISkin.Current.ButtonNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var b = rt.GameObject.AddComponent<MenuEntry>();
        // The sprite swap acts on the target graphic, so that is the background and the arrow mark
        // stays the same in every state.
        b.TargetGraphic = bg;
        b.Transition = Transition.SpriteSwap;
        b.SpriteState = GameUISkin.Current.ButtonStates;
        var mark = UIFactory.Image(rt, "Mark", new Vector2(24, 24), GameSprites.Get(sprite));
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        b.OnClick.AddListener(static () => UISound.Play(UISound.Click));
        return b;
    }
}

/// <summary>Plays a skin's preview frames on real time over the skin panel.</summary>
public class SkinPreviewPanel : Component
{
    public Panel? panel;
    public Image? image;
    public Button? closeButton;

    private IReadOnlyList<Sprite> _frames = Array.Empty<Sprite>();
    /// <summary>
    /// Seconds since the preview was opened, reset by ShowPanel so that each skin starts at its
    /// first frame.
    /// </summary>
    private float _t;

    public SkinBase? Skin { get; private set; }

    protected override void Awake() => closeButton?.OnClick.AddListener(Close);

    public void ShowPanel(SkinBase skin)
    {
        Skin = skin;
        _frames = skin.PreviewFrame;
        _t = 0f;
        if (image is not null) image.Sprite = _frames.Count > 0 ? _frames[0] : null;
        panel?.Show();
    }

    public void Close()
    {
        // SkinEquipPanel.Close calls this whether or not a preview is open, hence the check.
        if (panel is { IsShown: true }) panel.Hide();
    }

    protected override void Update()
    {
        // The empty-list check also protects the remainder below from dividing by zero.
        if (panel is not { IsShown: true } || _frames.Count == 0 || image is null) return;
        // Unscaled time keeps the preview moving at its own pace even if the game's time scale is
        // zero.
        _t += Time.UnscaledDeltaTime;
        // Each frame lasts 0.12 s and the list loops: with 5 frames, 0.66 s gives 5.5, cut to 5,
        // and 5 % 5 is frame 0 again.
        image.Sprite = _frames[(int)(_t / 0.12f) % _frames.Count];
    }

    /// <summary>
    /// Builds the dialog without a skin; the image stays without a sprite until ShowPanel supplies
    /// the frames.
    /// </summary>
    public static SkinPreviewPanel Create(RectTransform parent)
    {
        var p = GameUIFactory.Panel(parent, "SkinPreview", new Vector2(420, 360), FrameStyle.Dialog, PanelEntrance.Pop);
        GameUIFactory.Place(p, 640, 360);
        var rt = p.RectTransform();
        var c = p.GameObject.AddComponent<SkinPreviewPanel>();
        c.panel = p;
        c.image = UIFactory.Image(rt, "Preview", new Vector2(320, 200));
        c.image.PreserveAspect = true;
        GameUIFactory.Place(c.image, 210, 150);
        var close = GameUIFactory.Button(rt, LocalizationKeys.BtnClose, null, new Vector2(180, 50));
        GameUIFactory.Place(close, 210, 310);
        c.closeButton = close;
        p.gamepadDefaultSelectable = close;
        return c;
    }
}
