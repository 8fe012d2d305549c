/*
 * Builds a demonstration panel from UIFactory calls, so the toolkit's controls can be tried
 * together in one place. CreateScene prepares an event system, a canvas and a backdrop, then hands
 * the canvas to Build, which can also be called alone to put the panel under another parent. Build
 * places a few fixed blocks with Place and leaves the rows inside the left column to layout
 * groups. Control callbacks mostly report through one local function that rewrites the status
 * line, so no state outlives the closures. The nested FillAnimator is the only part that runs per
 * frame, driving the two fill images it is given.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;

namespace Lanternfall.Engine.UI.Samples;

/// <summary>
/// A panel that shows every control of the toolkit and the three scripts the game ships (Latin, Cyrillic, CJK):
/// buttons, toggles and a toggle group, a slider, a text input, a scroll list and rich-text lines.
/// </summary>
public static class UISample
{
    public const string SceneName = "ui";

    /// <summary>A scene with only the sample: canvas, event system and the panel.</summary>
    public static void CreateScene()
    {
        // Selection depends on this: Selectable.Select returns without doing anything while
        // EventSystem.Current is null.
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Sample Canvas");
        var bg = UIFactory.Image(canvas.RectTransform, "Background", Vector2.Zero, null, new Color32(20, 18, 28));
        bg.RectTransform.Stretch();
        // The backdrop is stretched over the whole canvas and is only decoration, so it is kept
        // out of pointer hit tests.
        bg.RaycastTarget = false;
        Build(canvas.RectTransform);
    }

    /// <summary>Builds the sample panel (1000 × 620 canvas units) in the middle of <paramref name="parent"/>.</summary>
    public static RectTransform Build(RectTransform parent)
    {
        var skin = UIFactory.Skin;
        var panel = UIFactory.Panel(parent, "UI Sample", new Vector2(1000, 620));
        var root = panel.RectTransform;

        var title = UIFactory.Label(root, "Lanternfall · UI", 34, TextAlignment.MiddleCenter, new Vector2(900, 50));
        // Place takes the centre, so a 900-wide title at x 500 spans 50 to 950 of the 1000-unit
        // panel.
        Place(title, 500, 44);
        title.Color = skin.AccentColor;

        var status = UIFactory.Label(root, "Ready.", 20, TextAlignment.MiddleLeft, new Vector2(900, 30));
        Place(status, 500, 592);
        status.Color = skin.DimTextColor;
        // The callbacks below close over this one label, so each message replaces the previous
        // one.
        void Say(string s) => status.Text = s;

        // Left column: buttons, toggles, slider, text input.
        var column = UIFactory.Object(root, "Controls", new Vector2(440, 500));
        // A 440 × 500 block centred on (250, 330) covers x 30 to 470 and y 80 to 580, which leaves
        // the right half to the rune list.
        Place(column, 250, 330);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = true;

        var buttons = UIFactory.Object(column, "Buttons", new Vector2(440, 48));
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        // States the row's height to the column's layout group; the same pairing of a size and a
        // PreferredHeight recurs for the rows below.
        buttons.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48;
        UIFactory.Button(buttons, "Start", () => Say("Start clicked."));
        UIFactory.Button(buttons, "Настройки", () => Say("Настройки — options."));
        var locked = UIFactory.Button(buttons, "锁定", () => Say("never"));
        // With its own switch off, the button's CurrentState is Disabled whatever the pointer
        // does, which puts the disabled look on show.
        locked.Interactable = false;

        var music = UIFactory.Toggle(column, "Music / Музыка / 音乐", true);
        music.OnValueChanged.AddListener(on => Say(on ? "Music on." : "Music off."));

        var modes = UIFactory.Object(column, "Difficulty", new Vector2(440, 40));
        var modeRow = modes.GameObject.AddComponent<HorizontalLayoutGroup>();
        modeRow.Spacing = 6;
        modes.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        var group = modes.GameObject.AddComponent<ToggleGroup>();
        string[] names = { "Easy", "Нормально", "困难" };
        for (int i = 0; i < names.Length; i++)
        {
            // Only index 1 starts switched on, so the group opens with exactly one active choice.
            var t = UIFactory.Toggle(modes, names[i], i == 1, group, new Vector2(140, 40), 18);
            // A local declared inside the loop body gives each callback its own string. Capturing
            // i instead would leave the callbacks sharing one variable that is 3 after the loop,
            // past the end of names.
            string n = names[i];
            // Only switching on is reported; a mode that goes off must not overwrite the status
            // line.
            t.OnValueChanged.AddListener(on => { if (on) Say("Darkness: " + n); });
        }

        // The starting text is written by hand to match the slider's initial 0.5, because the
        // listener that updates it is attached only after the slider exists. Change both together.
        var volumeLabel = UIFactory.Label(column, "Volume 50%", 20);
        volumeLabel.GameObject.AddComponent<LayoutElement>().PreferredHeight = 26;
        var volume = UIFactory.Slider(column, 0, 1, 0.5f);
        volume.GameObject.AddComponent<LayoutElement>().PreferredHeight = 32;
        // P0 multiplies by 100 and drops decimals, so 0.25 reads as 25 percent; the spacing of the
        // sign follows the current culture.
        volume.OnValueChanged.AddListener(v => volumeLabel.Text = $"Volume {v:P0}");

        var field = UIFactory.InputField(column, "Coupon code / Купон / 兑换码", 12);
        field.GameObject.AddComponent<LayoutElement>().PreferredHeight = 44;
        field.OnEndEdit.AddListener(s => Say($"Coupon: \"{s}\""));

        var lines = UIFactory.Label(column,
            "Survive the night and light every lantern.<br>" +
            "Переживи ночь и зажги все фонари.<br>" +
            "熬过黑夜，点亮每一盏灯笼。<br>" +
            "<color=#F0B23E>Level up!</color> Выбери <color=#7FD8FF>усиление</color> · 选择<color=#FF6F6F>强化</color>",
            20, TextAlignment.UpperLeft);
        lines.GameObject.AddComponent<LayoutElement>().PreferredHeight = 104;

        // Fills: a skill icon with a radial cool-down and a health bar, both animated on real time.
        var fills = UIFactory.Object(column, "Fills", new Vector2(440, 48));
        fills.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48;
        var fillRow = fills.GameObject.AddComponent<HorizontalLayoutGroup>();
        fillRow.Spacing = 14;
        // The icon and the bar keep the widths they are created with, 48 and 300, instead of being
        // sized by the row.
        fillRow.ControlChildWidth = false;
        fillRow.ChildForceExpandWidth = false;
        fillRow.ChildAlignment = TextAlignment.MiddleLeft;
        var icon = UIFactory.Image(fills, "Skill", new Vector2(48, 48), skin.Knob);
        // A child of the icon with the same sprite, so the dark, partly transparent overlay has
        // the icon's own outline as it sweeps away.
        var cooldown = UIFactory.Image(icon.RectTransform, "Cooldown", Vector2.Zero, skin.Knob, new Color32(10, 8, 16, 200));
        cooldown.RectTransform.Stretch();
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        var barBack = UIFactory.Image(fills, "Health", new Vector2(300, 20), skin.Track);
        barBack.Type = ImageType.Sliced;
        barBack.BorderScale = 2;
        var bar = UIFactory.Image(barBack.RectTransform, "Fill", Vector2.Zero, null, new Color32(214, 64, 72));
        bar.RectTransform.Stretch(4, 4, 4, 4);
        bar.Type = ImageType.Filled;
        var spinner = fills.GameObject.AddComponent<FillAnimator>();
        // The animator is added before it knows its targets; its Update tests each for null, so
        // either may be left unset.
        spinner.Radial = cooldown;
        spinner.Bar = bar;

        // Right: a scroll list.
        var header = UIFactory.Label(root, "Runes · Руны · 符文", 24, TextAlignment.MiddleLeft, new Vector2(440, 30));
        Place(header, 740, 96);
        var scroll = UIFactory.ScrollView(root, new Vector2(440, 440));
        Place(scroll, 740, 340);
        string[] runes = { "Ember", "Тень", "雷霆", "Frost", "Проклятие", "守护", "Haste", "Удача", "圣光" };
        // Thirty rows of 40 units need at least 1200, well over the 440-unit view, so there is
        // something to scroll.
        for (int i = 0; i < 30; i++)
        {
            // The nine names repeat while the number runs on: i = 9 gives "10  Ember". Being local
            // to the loop body, the string is also safe to capture in the click callback.
            string name = $"{i + 1:00}  {runes[i % runes.Length]}";
            var item = UIFactory.Button(scroll.Content!, name, () => Say("Picked " + name), new Vector2(400, 40), 20);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            // Aligned left so that the two-digit numbers line up down the list. This relies on the
            // button having a Label beneath it.
            item.GetComponentInChildren<Label>()!.Alignment = TextAlignment.MiddleLeft;
        }
        return root;
    }

    /// <summary>
    /// Computes both fills directly from the unscaled clock rather than accumulating steps, so the
    /// animation does not drift with frame rate and ignores the game's time scale.
    /// </summary>
    private sealed class FillAnimator : Component
    {
        public Image? Radial, Bar;

        protected override void Update()
        {
            float t = (float)Time.UnscaledTime;
            // Empties over three seconds, then jumps back to full: 1 at t = 0, 0.5 at t = 1.5, and
            // 1 again at t = 3.
            if (Radial is not null) Radial.FillAmount = 1f - (t / 3f % 1f);
            // Swings between 0.15 and 0.95, so the bar is never quite empty or full; one cycle
            // takes 2π, about 6.3 seconds.
            if (Bar is not null) Bar.FillAmount = 0.55f + 0.4f * MathF.Sin(t);
        }
    }

    /// <summary>Places by centre, in units from the parent's top-left.</summary>
    private static void Place(Component c, float x, float y)
    {
        var rt = c.GetComponent<RectTransform>()!;
        // Anchor (0, 1) is the parent's top-left because y grows upwards here, which is why the
        // downward y of the caller is negated on the next line.
        rt.SetAnchor(new Vector2(0, 1));
        rt.AnchoredPosition = new Vector2(x, -y);
    }
}
