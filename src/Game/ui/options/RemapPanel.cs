/*
 * Runs key and button remapping from the options screen. Build lays out the hidden page with one
 * row per KeyBindings entry, and Open wires the buttons, hides the covered parts and fills in the
 * labels. A click on a binding leads to Begin, after which Update polls RemapCapture each frame:
 * first until nothing is held, then for a path, which goes through End to Assign and
 * KeyBindings.Set. The bindings themselves live in KeyBindings; the panel keeps only the capture
 * state, so its labels must be redrawn after each change.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The key and button page of the options: a row per control with its keyboard-or-mouse and its gamepad binding.
/// Pressing a binding waits until every key and button is let go, then takes the next one pressed (Escape, or the
/// gamepad's Back button, cancels); the prompt then warns when another control uses the same key. Reset puts every
/// control back after a confirmation. Covers the options panel while open.
/// </summary>
public class RemapPanel : Component
{
    public sealed class Row
    {
        public RemapEntry Entry = null!;
        /// <summary>
        /// The keyboard side also covers the mouse; both belong to the same slot.
        /// </summary>
        public Button? Keyboard, Gamepad;
        public Label? KeyboardText, GamepadText;
    }

    public readonly List<Row> rows = new();
    public Label? prompt;
    public Button? resetButton, backButton;

    /// <summary>The options panel's parts hidden while this page covers it (tabs, pages, foot row).</summary>
    public readonly List<GameObject> covered = new();

    /// <summary>Selected again when the page closes.</summary>
    public Selectable? returnTo;

    /// <summary>
    /// Non-null exactly while a capture is running; Update does nothing without it.
    /// </summary>
    private Row? _capturing;
    private BindingSlot _slot;
    /// <summary>
    /// False from Begin until a frame in which nothing is held; only then can a press be taken as
    /// the binding.
    /// </summary>
    private bool _armed;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Waiting for a key, or just got one this frame (so the same press does not also close the page).</summary>
    public bool IsCapturing => _capturing is not null || _endedFrame == Time.FrameCount;

    /// <summary>
    /// Frame in which the last capture ended. It starts at -1 so that no real frame matches before
    /// the first capture.
    /// </summary>
    private int _endedFrame = -1;

    private bool _wired;

    /// <summary>
    /// Runs from Open because Build fills the rows only after the component exists. The flag
    /// matters when the page is reopened: adding the listeners twice would run Begin, AskReset or
    /// Close twice per click.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        foreach (var r in rows)
        {
            var row = r;
            row.Keyboard?.OnClick.AddListener(() => Begin(row, BindingSlot.KeyboardMouse));
            row.Gamepad?.OnClick.AddListener(() => Begin(row, BindingSlot.Gamepad));
        }
        resetButton?.OnClick.AddListener(AskReset);
        backButton?.OnClick.AddListener(Close);
    }

    public void Open()
    {
        Wire();
        foreach (var go in covered) go.SetActive(false);
        GameObject.SetActive(true);
        _capturing = null;
        Redraw();
        SetPrompt("");
        rows.FirstOrDefault()?.Keyboard?.Select();
    }

    /// <summary>
    /// The early return keeps a stray call from activating the covered parts or moving the
    /// selection. Otherwise every covered object is set active, whatever its state was before Open.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        _capturing = null;
        GameObject.SetActive(false);
        foreach (var go in covered) go.SetActive(true);
        returnTo?.Select();
    }

    /// <summary>Waits for the next key or button for <paramref name="row"/>.</summary>
    public void Begin(Row row, BindingSlot slot)
    {
        if (!KeyBindings.CanRemap(row.Entry, slot)) return;
        _capturing = row;
        _slot = slot;
        _armed = false;
        // With all buttons off, a key such as Enter can be taken as a binding without also
        // clicking something on the page.
        SetInteractable(false);
        SetPrompt(Loc.Format(slot == BindingSlot.Gamepad ? OptionTexts.TipsPressButton : OptionTexts.TipsPressKey, Loc.Get(row.Entry.LabelKey)));
    }

    protected override void Update()
    {
        if (_capturing is null || InputSystem.Current is not { } input) return;
        // Cancelling is tested before the release check, so it works even while the starting press
        // is still held.
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.Select))
        {
            End();
            SetPrompt("");
            return;
        }
        // The press that started the wait (Enter, a click, the south button) must be let go first.
        if (!_armed)
        {
            // The frame that arms returns as well, so the earliest press that counts is one in the
            // next frame.
            _armed = !RemapCapture.AnythingHeld(input);
            return;
        }
        // An entry that is part of a composite (CompositePart 0 or higher) takes keyboard keys but
        // no mouse buttons.
        var path = RemapCapture.Pressed(input, _slot, allowMouse: _capturing.Entry.CompositePart < 0);
        if (path is null) return;
        // End clears _capturing, so the row is copied first; _slot survives End and can still be
        // read afterwards.
        var row = _capturing;
        End();
        Assign(row, _slot, path);
    }

    /// <summary>Stores <paramref name="path"/> for the row and tells the player which other controls share it.</summary>
    public void Assign(Row row, BindingSlot slot, string path)
    {
        // A refused binding stops here, before the labels are redrawn or conflicts are looked up.
        if (!KeyBindings.Set(row.Entry, slot, path)) return;
        Redraw();
        // A clash only warns: the new path is already stored, and the other controls keep theirs.
        var clash = KeyBindings.Conflicts(row.Entry, path);
        SetPrompt(clash.Count == 0 ? "" : Loc.Format(OptionTexts.TipsBindingConflict, KeyBindings.DisplayName(path), string.Join(", ", clash.Select(c => Loc.Get(c.LabelKey)))));
    }

    private void End()
    {
        var row = _capturing;
        _capturing = null;
        // Keeps IsCapturing true for the rest of this frame, although _capturing is already null.
        _endedFrame = Time.FrameCount;
        SetInteractable(true);
        (_slot == BindingSlot.Gamepad ? row?.Gamepad : row?.Keyboard)?.Select();
    }

    /// <summary>
    /// Asks through the confirm dialog when one is available; without it the reset happens at once.
    /// </summary>
    private void AskReset()
    {
        if (ConfirmController.Instance is { } dialog && dialog)
            dialog.ShowNormal(Loc.Get(OptionTexts.TipsResetControls), ResetAll, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
        else ResetAll();
    }

    public void ResetAll()
    {
        KeyBindings.ResetAll();
        Redraw();
        SetPrompt("");
    }

    public void Redraw()
    {
        foreach (var r in rows)
        {
            if (r.KeyboardText is not null) r.KeyboardText.Text = KeyBindings.DisplayName(KeyBindings.Get(r.Entry, BindingSlot.KeyboardMouse));
            // A row whose gamepad side cannot be remapped shows the left stick text instead of a
            // binding, and its button stays disabled.
            if (r.GamepadText is not null) r.GamepadText.Text = KeyBindings.CanRemap(r.Entry, BindingSlot.Gamepad) ? KeyBindings.DisplayName(KeyBindings.Get(r.Entry, BindingSlot.Gamepad)) : Loc.Get(OptionTexts.LeftStick);
            if (r.Gamepad is not null) r.Gamepad.Interactable = KeyBindings.CanRemap(r.Entry, BindingSlot.Gamepad);
        }
    }

    private void SetInteractable(bool on)
    {
        foreach (var r in rows)
        {
            if (r.Keyboard is not null) r.Keyboard.Interactable = on;
            // Turning everything back on must not enable a gamepad button that Begin would refuse
            // anyway.
            if (r.Gamepad is not null) r.Gamepad.Interactable = on && KeyBindings.CanRemap(r.Entry, BindingSlot.Gamepad);
        }
        if (resetButton is not null) resetButton.Interactable = on;
        if (backButton is not null) backButton.Interactable = on;
    }

    private void SetPrompt(string text)
    {
        if (prompt is not null) prompt.Text = text;
    }

    /// <summary>Builds the page over <paramref name="frame"/> (the options panel's rectangle), hidden.</summary>
    public static RemapPanel Build(RectTransform frame, Vector2 size, IEnumerable<GameObject> covered)
    {
        var rt = UIFactory.Object(frame, "RemapPanel", size);
        GameUIFactory.Place(rt, size.X / 2, size.Y / 2);
        rt.GameObject.SetActive(false);
        var panel = rt.GameObject.AddComponent<RemapPanel>();
        panel.covered.AddRange(covered);
        GameUIFactory.Place(GameUIFactory.Title(rt, OptionTexts.TitleControls, new Vector2(size.X - 80, 48)), size.X / 2, 40);

        const float top = 96, rowH = 40, gap = 6, actionW = 300, bindW = 300;
        // Column centres: 60 + 150 = 210 for the action, 60 + 300 + 30 + 150 = 540 for the
        // keyboard, 540 + 300 + 30 = 870 for the gamepad, which leaves 30 between columns.
        float xAction = 60 + actionW / 2, xKb = 60 + actionW + 30 + bindW / 2, xPad = xKb + bindW + 30;
        GameUIFactory.Place(GameUIFactory.LocalizedText(rt, OptionTexts.KeyboardMouse, 20, new Vector2(bindW, 30), TextAlignment.MiddleCenter, GameUISkin.Lantern), xKb, top);
        GameUIFactory.Place(GameUIFactory.LocalizedText(rt, OptionTexts.Gamepad, 20, new Vector2(bindW, 30), TextAlignment.MiddleCenter, GameUISkin.Lantern), xPad, top);
        float y = top + 40;
        foreach (var e in KeyBindings.Entries)
        {
            var name = GameUIFactory.LocalizedText(rt, e.LabelKey, 20, new Vector2(actionW, rowH), TextAlignment.MiddleLeft);
            GameUIFactory.Place(name, xAction, y);
            var row = new Row { Entry = e };
            row.Keyboard = BindingButton(rt, xKb, y, new Vector2(bindW, rowH), out row.KeyboardText);
            row.Gamepad = BindingButton(rt, xPad, y, new Vector2(bindW, rowH), out row.GamepadText);
            panel.rows.Add(row);
            // Rows step by 46, so they sit at 136, 182, 228 and so on; the prompt follows the last
            // one, while the foot buttons are placed from the page's bottom edge.
            y += rowH + gap;
        }
        var prompt = GameUIFactory.Text(rt, "", 19, new Vector2(size.X - 120, 34), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(prompt, size.X / 2, y + 10);
        panel.prompt = prompt;

        float footY = size.Y - 46;
        var reset = GameUIFactory.Button(rt, OptionTexts.ResetControls, null, new Vector2(300, 52));
        GameUIFactory.Place(reset, size.X / 2, footY);
        var back = GameUIFactory.Button(rt, LocalizationKeys.BtnBack, null, new Vector2(220, 52), ButtonStyle.Primary);
        // 110 is half the button's width of 220, leaving a margin of 40 at the right edge.
        GameUIFactory.Place(back, size.X - 40 - 110, footY);
        panel.resetButton = reset;
        panel.backButton = back;
        return panel;
    }

    private static MenuEntry BindingButton(RectTransform parent, float x, float y, Vector2 size, out Label? text)
    {
        var b = GameUIFactory.Button(parent, "", null, size, ButtonStyle.Normal, 20);
        GameUIFactory.Place(b, x, y);
        text = b.GetComponentInChildren<Label>(true);
        // Redraw writes binding names into this label, so the localizer is removed to keep it from
        // governing the text.
        if (text?.GetComponent<TextLocalizerUI>() is { } loc) DestroyImmediate(loc);
        return b;
    }
}

/// <summary>Reads the control pressed this frame for a remap, as a binding path.</summary>
public static class RemapCapture
{
    /// <summary>
    /// Escape is left out because it cancels a capture, so it can never be bound here, nor does
    /// holding it delay arming.
    /// </summary>
    [ProcessConstant("a table of code: every key")]
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.Escape).ToArray();

    /// <summary>
    /// Select is left out because it cancels a capture; Guide cannot be bound either.
    /// </summary>
    [ProcessConstant("a table of code: the gamepad buttons a control can take")]
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Select && b != GamepadButton.Guide).ToArray();

    /// <summary>
    /// Checks all devices whatever the slot, since a capture for one device may have been started
    /// with another.
    /// </summary>
    public static bool AnythingHeld(InputSystem input)
    {
        foreach (var k in s_keys)
            if (input.IsKeyDown(k)) return true;
        for (int b = 0; b < 3; b++)
            if (input.IsMouseButtonDown((MouseButton)b)) return true;
        foreach (var b in s_buttons)
            if (input.IsGamepadButtonDown(b)) return true;
        return input.GetGamepadAxis(GamepadAxis.LeftTrigger) > InputSystem.PressPoint || input.GetGamepadAxis(GamepadAxis.RightTrigger) > InputSystem.PressPoint;
    }

    /// <summary>The path of the first control of <paramref name="slot"/>'s devices pressed now, or null.</summary>
    public static string? Pressed(InputSystem input, BindingSlot slot, bool allowMouse)
    {
        if (slot == BindingSlot.KeyboardMouse)
        {
            // When several keys go down in one frame, the first in table order wins, and keys come
            // before mouse buttons. The path ends in the enum member's name, so renaming a member
            // changes the path handed to KeyBindings.
            foreach (var k in s_keys)
                if (input.WasKeyPressed(k)) return "Keyboard/" + k;
            if (!allowMouse) return null;
            if (input.WasMouseButtonPressed(MouseButton.Left)) return "Mouse/LeftButton";
            if (input.WasMouseButtonPressed(MouseButton.Right)) return "Mouse/RightButton";
            if (input.WasMouseButtonPressed(MouseButton.Middle)) return "Mouse/MiddleButton";
            return null;
        }
        foreach (var b in s_buttons)
            if (input.WasGamepadButtonPressed(b)) return "Gamepad/" + b;
        // The triggers are read as a level, not as a press in this frame. That works because
        // arming requires both to be at or below the press point first.
        if (input.GetGamepadAxis(GamepadAxis.LeftTrigger) > InputSystem.PressPoint) return "Gamepad/LeftTrigger";
        if (input.GetGamepadAxis(GamepadAxis.RightTrigger) > InputSystem.PressPoint) return "Gamepad/RightTrigger";
        return null;
    }
}
