/*
 * Holds one line of text with a caret index and lets the keyboard edit it while the field is
 * focused. ActivateInputField opens an edit and remembers the text; OnUpdateSelected then turns a
 * frame's keys into calls to Insert, SetText and CaretPosition, and EndEdit closes the edit and
 * raises its events. Every text change passes through SetText, which keeps the caret in range,
 * refreshes the label and placeholder and then notifies. LateUpdate places the caret image and
 * scrolls the label from the resulting text and caret.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Enforced per character in Insert, for typing and pasting; assigning Text skips the filter.
/// Half-finished entries such as "-" or "." pass, so code parsing the text must expect them.
/// </summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text input. A click (or submit while selected) starts editing; typed text goes in at the caret up to
/// <see cref="CharacterLimit"/> characters; Backspace, Delete, Left, Right, Home and End edit; Enter ends editing
/// and keeps the text, Escape ends it and restores the text from before. Ending an edit in any way (also by
/// selecting something else) raises <see cref="OnEndEdit"/>; every change raises <see cref="OnValueChanged"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    /// <summary>
    /// Never null, and replaced only in SetText, so a new reference means new text.
    /// </summary>
    private string _text = "";
    private string _textBeforeEdit = "";
    /// <summary>
    /// Index of the character the caret stands before, from 0 to the text length.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Frame in which the edit began; it holds back key handling for that frame and keeps the new
    /// caret lit at first.
    /// </summary>
    private int _focusFrame = -1;
    private Image? _caretImage;
    /// <summary>
    /// The text and caret index that _caretX was measured for; -1 matches no caret, so the first
    /// focused update measures.
    /// </summary>
    private string? _measuredFor;
    private int _measuredCaret = -1;
    private float _caretX;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when editing ends with Enter.</summary>
    public UIEvent<string> OnSubmitText { get; } = new();

    /// <summary>Shows the text (rich text off).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public bool ReadOnly { get; set; }

    public Color32 CaretColor { get; set; } = new(240, 240, 240);

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Cutting comes before the comparison: with a limit of 3 and "abc" held, assigning "abcd"
        // is no change and raises nothing.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        // The display is updated before listeners run, so they find label, placeholder and caret
        // already in step with the text.
        RefreshDisplay();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent is not null) TextComponent.RichText = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshDisplay();
    }

    protected override void OnDisable()
    {
        // Disabling mid-edit still closes the edit, so OnEndEdit is raised and the typed text
        // stays.
        if (IsFocused) EndEdit(false);
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable() || ReadOnly) return;
        // The field must be the selected object, because ProcessNavigation gives up the keyboard
        // only to a focused field that is selected.
        if (EventSystem.Current?.CurrentSelected != GameObject) Select();
        IsFocused = true;
        _focusFrame = Time.FrameCount;
        _textBeforeEdit = _text;
        _caret = _text.Length;
        RefreshDisplay();
    }

    public void DeactivateInputField() => EndEdit(false);

    /// <summary>
    /// Clearing IsFocused before the events makes a nested call, for instance from a listener that
    /// changes the selection, return at once, so one edit raises OnEndEdit once. The label's
    /// sideways scroll goes back to 0 to show the start of the text.
    /// </summary>
    private void EndEdit(bool submitted)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (TextComponent is { } label && label.RectTransform.AnchoredPosition.X != 0)
            label.RectTransform.AnchoredPosition = label.RectTransform.AnchoredPosition with { X = 0 };
        RefreshDisplay();
        OnEndEdit.Invoke(_text);
        if (submitted) OnSubmitText.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsFocused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        if (IsFocused) EndEdit(false);
        base.OnDeselect(e);
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!IsFocused) return;
        var input = InputSystem.Current;
        // The keys that started editing (a click, Enter) do not also edit.
        if (input is null || Time.FrameCount == _focusFrame) return;

        if (input.WasKeyPressed(Key.Escape))
        {
            // Restored while still focused, so OnValueChanged (if the text differs) comes before
            // OnEndEdit, and both carry the old text.
            SetText(_textBeforeEdit, true);
            EndEdit(false);
            e.Use();
            return;
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter))
        {
            EndEdit(true);
            e.Use();
            return;
        }
        bool command = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl) || input.IsKeyDown(Key.LeftSuper) || input.IsKeyDown(Key.RightSuper);
        if (command && input.WasKeyPressed(Key.V))
        {
            // Pasted text goes through the same filter and limit as typing; line breaks end the paste.
            foreach (char c in Clipboard.GetText())
            {
                if (c is '\n' or '\r') break;
                Insert(c);
            }
        }
        if (command && input.WasKeyPressed(Key.C) && _text.Length > 0) Clipboard.SetText(_text);
        foreach (char c in input.TypedChars) Insert(c);
        if (input.WasKeyPressedOrRepeated(Key.Backspace) && _caret > 0)
        {
            // A character outside the basic plane takes two chars; both halves go together. With
            // the caret at 2 after such a pair, n is 2 and the caret lands on 0. It moves before
            // SetText so that listeners see its final place.
            int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
            _caret -= n;
            SetText(_text.Remove(_caret, n), true);
        }
        if (input.WasKeyPressedOrRepeated(Key.Delete) && _caret < _text.Length)
        {
            // Same pairing looking forward; the caret index stays, as the text after it closes up.
            int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
            SetText(_text.Remove(_caret, n), true);
        }
        if (input.WasKeyPressedOrRepeated(Key.Left)) CaretPosition = _caret - 1;
        if (input.WasKeyPressedOrRepeated(Key.Right)) CaretPosition = _caret + 1;
        if (input.WasKeyPressed(Key.Home)) CaretPosition = 0;
        if (input.WasKeyPressed(Key.End)) CaretPosition = _text.Length;
        // Marked used on every editing frame past the first, even when no key was pressed.
        e.Use();
    }

    private void Insert(char c)
    {
        // Control characters, Tab and DEL included, are dropped, which keeps the text on one line.
        if (c < ' ' || c == 0x7F) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        // A minus is accepted only at the very start and only once: "12" with the caret at 0
        // becomes "-12", with the caret at 1 it is refused.
        if (ContentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')))) return;
        if (ContentType == InputContentType.DecimalNumber && !(char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')) || (c == '.' && !_text.Contains('.')))) return;
        string next = _text.Insert(_caret, c.ToString());
        // Advanced before SetText, whose clamp uses the longer text: "ab" with the caret at 1
        // becomes "axb" with the caret at 2.
        _caret++;
        SetText(next, true);
    }

    private void RefreshDisplay()
    {
        if (TextComponent is not null) TextComponent.Text = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    protected override void LateUpdate() => UpdateCaret();

    // The caret is a thin child image at the measured width of the text before it, blinking on real time.
    private void UpdateCaret()
    {
        var label = TextComponent;
        if (label is null) return;
        // Built on first use and again if destroyed. As a child of the label it moves along when
        // the label scrolls, and it ignores raycasts so clicks reach the field.
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            var rt = RectTransform.Create("Caret", label.RectTransform);
            _caretImage = rt.GameObject.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        // Lit for half a second, dark for half a second; the first two frames of an edit are lit
        // whatever the phase.
        bool visible = IsFocused && ((int)(Time.UnscaledTime * 2) % 2 == 0 || Time.FrameCount - _focusFrame < 2);
        _caretImage.Enabled = visible;
        if (!IsFocused) return;
        if (!ReferenceEquals(_measuredFor, _text) || _measuredCaret != _caret)
        {
            _measuredFor = _text;
            _measuredCaret = _caret;
            var settings = new TextSettings { FontSize = label.FontSize, Wrap = false, RichText = false };
            _caretX = TextLayout.Measure(label.Font, _text[.._caret], settings).X;
        }
        // Long text scrolls sideways inside its masked area so the caret stays in view.
        var lrt = label.RectTransform;
        float areaWidth = lrt.Size.X;
        float scroll = -lrt.AnchoredPosition.X;
        // Scroll is how far the label is shifted left. In an area 100 wide, a caret at 150 gives
        // scroll 52 and shows at 98; moving it back to 30 gives scroll 30, so it sits at the left
        // edge.
        if (_caretX - scroll > areaWidth - 2) scroll = _caretX - areaWidth + 2;
        else if (_caretX - scroll < 0) scroll = _caretX;
        scroll = Math.Max(0, scroll);
        if (scroll != -lrt.AnchoredPosition.X) lrt.AnchoredPosition = lrt.AnchoredPosition with { X = -scroll };
        var r = lrt.Rect;
        float h = label.FontSize * 1.1f;
        var crt = _caretImage.RectTransform;
        // Thickness is 8% of the font size but at least 1.5: size 24 gives 1.92, size 16 gives
        // 1.5. The height is capped by the label's rectangle.
        crt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(_caretX + 1, 0), new Vector2(Math.Max(1.5f, label.FontSize * 0.08f), Math.Min(h, r.Height)));
        _caretImage.Color = CaretColor;
    }
}
