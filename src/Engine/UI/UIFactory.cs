/*
 * Builds UI controls in code as small trees of objects under a given parent. Object makes a child
 * rectangle, Image and Label put one graphic on it, and the control builders combine these and
 * then hand the pieces to the control component through properties such as TargetGraphic. Sprites
 * and colours are read from the current skin at build time, so a skin colour changed later reaches
 * only controls built afterwards. The order in which children are made matters, because UISystem
 * draws siblings in hierarchy order and raycasts in reverse.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Builds ready-made UI objects with the default skin: the child structure every control expects, so menus can
/// be put together in a few lines and restyled afterwards. Every method returns the control; its object is a
/// child of <c>parent</c>, placed in the parent's centre until moved or laid out.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Looked up again on each access, since UISkin.Default can return a new skin once the old
    /// one's texture is disposed.
    /// </summary>
    public static UISkin Skin => UISkin.Default;

    /// <summary>A root canvas object (with an event system and a desktop input module unless one exists).</summary>
    public static Canvas Canvas(string name = "Canvas", Vector2? referenceResolution = null, int sortOrder = 0)
    {
        var go = new GameObject(name);
        // UISystem's walk stops at an object without a RectTransform, so without this one nothing
        // under the canvas would be laid out or drawn.
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An event system object with desktop and touch modules (switch either off as needed).</summary>
    public static EventSystem EventSystem(string name = "EventSystem", bool desktop = true, bool touch = false)
    {
        var go = new GameObject(name);
        var es = go.AddComponent<EventSystem>();
        // Both modules are added whatever the arguments; the flags only set Enabled, so input can
        // be switched later without adding components.
        var d = go.AddComponent<DesktopInputModule>();
        d.Enabled = desktop;
        var t = go.AddComponent<TouchInputModule>();
        t.Enabled = touch;
        return es;
    }

    /// <summary>
    /// The size is only a starting value for children that a builder then passes through Stretch or
    /// Set.
    /// </summary>
    public static RectTransform Object(RectTransform parent, string name, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Panel(RectTransform parent, string name, Vector2 size, Sprite? sprite = null)
    {
        var img = Object(parent, name, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite ?? Skin.Panel;
        img.Type = ImageType.Sliced;
        img.BorderScale = 2;
        return img;
    }

    /// <summary>
    /// A null sprite stays null here, while Panel falls back to the skin's; the slider's fill
    /// relies on that and passes only a colour.
    /// </summary>
    public static Image Image(RectTransform parent, string name, Vector2 size, Sprite? sprite = null, Color32? color = null)
    {
        var img = Object(parent, name, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color32.White;
        return img;
    }

    /// <summary>
    /// Without a size the box is 300 wide and one and a half font sizes high, so the default 24
    /// gives 36.
    /// </summary>
    public static Label Label(RectTransform parent, string text, float fontSize = 24, TextAlignment alignment = TextAlignment.MiddleLeft, Vector2? size = null)
    {
        var label = Object(parent, "Label", size ?? new Vector2(300, fontSize * 1.5f)).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Skin.TextColor;
        return label;
    }

    /// <summary>A label filling its parent (captions of buttons and toggles).</summary>
    private static Label Caption(RectTransform parent, string text, float fontSize, TextAlignment alignment, float left = 8, float right = 8)
    {
        var label = Label(parent, text, fontSize, alignment);
        label.RectTransform.Stretch(left, 2, right, 2);
        label.ShrinkToFit = true;
        // Shrinking stops at half the requested size but not below 8: a 24 caption may go down to
        // 12, a 12 caption to 8.
        label.MinFontSize = Math.Max(8, fontSize * 0.5f);
        label.Wrap = false;
        return label;
    }

    public static Button Button(RectTransform parent, string caption, Action? onClick = null, Vector2? size = null, float fontSize = 24)
    {
        var rt = Object(parent, "Button " + caption, size ?? new Vector2(220, 48));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = Skin.Button;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 2;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // States not named here keep their values from ColorBlock.Default.
        button.Colors = ColorBlock.Default with { Highlighted = new Color32(255, 236, 200), Pressed = new Color32(170, 150, 140), Selected = new Color32(255, 226, 170) };
        Caption(rt, caption, fontSize, TextAlignment.MiddleCenter);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static Toggle Toggle(RectTransform parent, string caption, bool isOn = false, ToggleGroup? group = null, Vector2? size = null, float fontSize = 22)
    {
        var sz = size ?? new Vector2(260, 40);
        var rt = Object(parent, "Toggle " + caption, sz);
        // UISystem.Raycast considers only graphics, so this clear image makes the whole row
        // clickable, gaps included. It is tested by the entry's Blocks flag and RaycastTarget, not
        // by its colour.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color32.Clear;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        // The box is square and fits the row: a height of 40 gives 32, a height of 24 gives 24.
        float box = Math.Min(sz.Y, 32);
        var boxImg = Image(rt, "Box", new Vector2(box, box), Skin.CheckBox);
        boxImg.Type = ImageType.Sliced;
        boxImg.BorderScale = 2;
        boxImg.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(box, box));
        var check = Image(boxImg.RectTransform, "Check", new Vector2(box, box), Skin.CheckMark);
        check.RectTransform.Stretch(2, 2, 2, 2);
        check.RaycastTarget = false;
        // The text starts past the box's offset of 4 plus its width and a gap of 10, which is 46
        // for a box of 32.
        Caption(rt, caption, fontSize, TextAlignment.MiddleLeft, left: box + 14);
        toggle.TargetGraphic = boxImg;
        toggle.Graphic = check;
        // The group is joined before the state is set, so a toggle that starts on switches the
        // others off silently. In the reverse order the Group setter would call NotifyToggleOn
        // with callbacks and raise their OnValueChanged.
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        // A new toggle is already off, so setting false returns early in Toggle.Set without
        // refreshing the graphic; without this line the check mark would show on an off toggle.
        check.Enabled = isOn;
        return toggle;
    }

    public static Slider Slider(RectTransform parent, float min = 0, float max = 1, float value = 0, Vector2? size = null)
    {
        var sz = size ?? new Vector2(260, 32);
        var rt = Object(parent, "Slider", sz);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color32.Clear;
        var slider = rt.GameObject.AddComponent<Slider>();
        var track = Image(rt, "Track", sz, Skin.Track);
        track.Type = ImageType.Sliced;
        track.BorderScale = 2;
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 14));
        // Track, fill and handle all refuse raycasts, so a press anywhere on the slider lands on
        // the clear image of its own object.
        track.RaycastTarget = false;
        var fillArea = Object(rt, "Fill Area", sz).Stretch(4, 0, 4, 0);
        var fill = Image(fillArea, "Fill", sz, null, Skin.AccentColor);
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The height is relative to the fill area: with a slider 32 high, 32 - 26 leaves a bar 6
        // high, centred in the track's 14. The offset is fixed at build time, so making the slider
        // taller later thickens the bar as well.
        fill.RectTransform.SizeDelta = new Vector2(0, -(sz.Y - 6));
        fill.RaycastTarget = false;
        var handleArea = Object(rt, "Handle Slide Area", sz).Stretch(10, 0, 10, 0);
        var handle = Image(handleArea, "Handle", new Vector2(24, 24), Skin.Knob);
        handle.RectTransform.SizeDelta = new Vector2(24, 0);
        // The handle spans the area's height less 6 and is given the same figure as its width, so
        // a slider 32 high gets a 26 by 26 knob.
        handle.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(sz.Y - 6, -6));
        handle.RaycastTarget = false;
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Rectangles and range are in place before the value, so it is applied against the
        // caller's limits and not the component's initial ones.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField InputField(RectTransform parent, string placeholder = "", int characterLimit = 0, Vector2? size = null, float fontSize = 22)
    {
        var rt = Object(parent, "InputField", size ?? new Vector2(300, 44));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = Skin.Field;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 2;
        var field = rt.GameObject.AddComponent<InputField>();
        var area = Object(rt, "Text Area", Vector2.Zero).Stretch(12, 4, 12, 4);
        // Clips the two labels below, which do not wrap, so long text is cut at the inset instead
        // of running over the field's frame.
        area.GameObject.AddComponent<RectMask2D>();
        // Made before the text label, so it is drawn beneath it.
        var hint = Label(area, placeholder, fontSize, TextAlignment.MiddleLeft);
        hint.RectTransform.Stretch();
        hint.Color = Skin.DimTextColor;
        hint.Wrap = false;
        var text = Label(area, "", fontSize, TextAlignment.MiddleLeft);
        text.RectTransform.Stretch();
        text.Wrap = false;
        // Typed markup must appear as the characters entered, not be interpreted as formatting.
        text.RichText = false;
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.CaretColor = Skin.AccentColor;
        return field;
    }

    /// <summary>A vertical scroll list: items go under <see cref="ScrollRect.Content"/>, which grows with them.</summary>
    public static ScrollRect ScrollView(RectTransform parent, Vector2 size, float spacing = 6)
    {
        var rt = Object(parent, "Scroll View", size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = Skin.Field;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 2;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        var viewport = Object(rt, "Viewport", size).Stretch(8, 8, 8, 8);
        // The mask sits on the inset viewport and not on the outer object, so items are clipped
        // inside the frame. UISystem also skips drawing items that the clip hides entirely.
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Object(viewport, "Content", size);
        // Anchored along the viewport's top edge with its pivot there: the width follows the
        // viewport, and the height, zero for now, grows downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildForceExpandWidth = true;
        // UISystem runs the fitter before the layout group on the same object, so the items are
        // arranged in a rectangle that already has its new height.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }
}
