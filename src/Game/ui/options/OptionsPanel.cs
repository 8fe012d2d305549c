/*
 * Builds the options panel from code and steps through its tabs at run time. Build puts an
 * OptionsSetter and an OptionsTabs on the frame's own object, creates one page for each tab, and
 * has a helper fill each page by column and row index. Two kinds of control result: buttons stored
 * in OptionsSetter fields, which its Start binds and its Refresh captions, and self-contained row
 * components collected in its rows list. Both must be in place before that Start runs, because it
 * binds buttons and hooks up rows only once. The key page is built last, since it needs the list
 * of controls it covers.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// Builds the options panel's content, the same for the title and the pause menu: four tabs (sound, display,
/// feedback, controls) of rows in two columns, and a foot row with the language button (title only), the reset to
/// defaults and back. Every control is a button or a slider, so the panel works with the mouse, the keyboard alone
/// and the gamepad alone (arrows or d-pad move, Enter or south presses, left and right move a slider, Q / E or the
/// shoulders switch tabs).
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// The positions below are worked out for this size: two columns and three margins fill the
    /// width, 40 + 470 + 40 + 470 + 40 = 1060.
    /// </summary>
    public static readonly Vector2 Size = new(1060, 620);

    /// <summary>
    /// Cell turns these into the centre of a row: column 1, index 2 gives x = 40 + 510 + 235 = 785
    /// and y = 150 + 120 + 25 = 295.
    /// </summary>
    private const float ColumnWidth = 470, RowHeight = 50, RowGap = 10, Top = 150, Left = 40, ColumnGap = 40;

    /// <summary>
    /// Handles for the caller. Build attaches no click handler to Back or Language, so whoever
    /// hosts the panel has to.
    /// </summary>
    public sealed class Built
    {
        public OptionsSetter Setter = null!;
        public MenuEntry Back = null!;
        /// <summary>
        /// Null when the panel is built without the language button.
        /// </summary>
        public MenuEntry? Language;
        /// <summary>
        /// Nullable by type, but Build has set it by the time it returns.
        /// </summary>
        public MenuEntry? Remap;
        public OptionsTabs Tabs = null!;
    }

    /// <summary>Fills <paramref name="frame"/> (a <see cref="Size"/> rectangle) with the panel.</summary>
    public static Built Build(RectTransform frame, bool showLanguage)
    {
        var built = new Built();
        var go = frame.GameObject;
        var s = go.AddComponent<OptionsSetter>();
        // OptionsSetter.Refresh reads this to decide whether the language button is visible.
        s.ShowLanguageBtn = showLanguage;
        built.Setter = s;

        var title = GameUIFactory.Title(frame, LocalizationKeys.TitleOptions, new Vector2(Size.X - 80, 48));
        GameUIFactory.Place(title, Size.X / 2, 40);

        var tabRow = UIFactory.Object(frame, "Tabs", new Vector2(Size.X - 80, 46));
        GameUIFactory.Place(tabRow, Size.X / 2, 98);
        var row = tabRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildForceExpandWidth = true;
        var group = tabRow.GameObject.AddComponent<ToggleGroup>();
        // Must sit on the same object as the OptionsSetter: OptionsTabs and OptionsOpener find one
        // from the other with GetComponent.
        var tabs = go.AddComponent<OptionsTabs>();
        built.Tabs = tabs;

        // The order is a contract: it matches pages[0] to pages[3] below and the tab numbers
        // OptionsOpener.TabOf returns (display 1, feedback 2, controls 3).
        string[] tabKeys = { OptionTexts.TabSound, OptionTexts.TabDisplay, OptionTexts.TabFeedback, OptionTexts.TabControls };
        var pages = new RectTransform[tabKeys.Length];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = GameUIFactory.Tab(tabRow, tabKeys[i], group, i == 0, 46);
            var page = UIFactory.Object(frame, "Page " + tabKeys[i], Size);
            GameUIFactory.Place(page, Size.X / 2, Size.Y / 2);
            tab.SetSelectObj(page.GameObject);
            // The first page starts active to agree with the first tab, which is created switched
            // on.
            page.GameObject.SetActive(i == 0);
            pages[i] = page;
            tabs.tabs.Add(tab.toggle!);
        }

        BuildSound(pages[0], s);
        BuildDisplay(pages[1], s);
        if (showLanguage)
        {
            // The title only: the user agreement, account deletion and logout.
            var agreement = RowButton(pages[1], 1, 2, out var agreementCaption);
            GameUIFactory.Localize(agreementCaption, LocalizationKeys.OptionPrivacy);
            // The listener looks up the UserAgreementPanel action at click time, so that action
            // may be set after the panel is built.
            agreement.OnClick.AddListener(s.ShowUserAgreementPanel);
        }
        BuildFeedback(pages[2], s);
        built.Remap = BuildControls(pages[3], s);

        // Foot row.
        float footY = Size.Y - 46;
        var back = GameUIFactory.Button(frame, LocalizationKeys.BtnBack, null, new Vector2(220, 52), ButtonStyle.Primary);
        GameUIFactory.Place(back, Size.X - 40 - 110, footY);
        built.Back = back;
        var reset = GameUIFactory.Button(frame, OptionTexts.ResetDefaults, null, new Vector2(showLanguage ? 240 : 300, 52));
        // With the title's extra buttons the foot row holds four, spanning x 40 to 240, 273 to
        // 513, 546 to 786 and 800 to 1020, so this one is narrower and moved right. Without them
        // it is centred.
        GameUIFactory.Place(reset, showLanguage ? 666 : Size.X / 2, footY);
        s.resetButton = reset;
        MenuEntry? clear = null;
        if (showLanguage)
        {
            // The title only: the language list and erasing the profile (not in the middle of a run).
            var lang = GameUIFactory.Button(frame, LocalizationKeys.OptionLanguage, null, new Vector2(200, 52));
            GameUIFactory.Place(lang, 140, footY);
            s.languageButton = lang;
            built.Language = lang;
            clear = GameUIFactory.Button(frame, OptionTexts.ClearProfile, null, new Vector2(240, 52));
            GameUIFactory.Place(clear, 393, footY);
            s.clearProfileButton = clear;
        }
        tabs.firstSelectable = back;

        // The key and button page covers the panel; it opens from the controls tab.
        var covered = new List<GameObject> { title.GameObject, tabRow.GameObject, back.GameObject, reset.GameObject };
        covered.AddRange(pages.Select(p => p.GameObject));
        if (built.Language is not null) covered.Add(built.Language.GameObject);
        if (clear is not null) covered.Add(clear.GameObject);
        // Comes after the foot row because the covered list must already hold the optional
        // language and erase buttons.
        var remap = RemapPanel.Build(frame, Size, covered);
        remap.returnTo = built.Remap;
        // Attached here and not in BuildControls, because the key page did not exist when the
        // button was made.
        built.Remap!.OnClick.AddListener(remap.Open);
        built.Remap.GameObject.SetActive(true);
        // OptionsSetter.BackWithin, its Refresh and OptionsTabs.Update check this page to know
        // whether it is open.
        s.remapPanel = remap;
        return built;
    }

    /// <summary>
    /// The two volumes pair a step button with a slider on the same key, while interface volume has
    /// a slider only.
    /// </summary>
    private static void BuildSound(RectTransform page, OptionsSetter s)
    {
        var music = PartButtonWithSlider(page, 0, 0, out s.bgmTMP, GameOptions.MusicVolumeKey, s);
        s.bgmButton = music;
        var sfx = PartButtonWithSlider(page, 0, 1, out s.sfxTMP, GameOptions.SFXVolumeKey, s);
        s.sfxButton = sfx;
        Percent(page, 0, 2, OptionTexts.InterfaceVolume, GameOptions.InterfaceVolumeKey, true, s);
        Switch(page, 1, 0, OptionTexts.MasterMute, GameOptions.MasterMuteKey, 0, s);
    }

    /// <summary>
    /// The full screen and resolution buttons only get their fields filled here; OptionsSetter
    /// disables the resolution button while full screen is on.
    /// </summary>
    private static void BuildDisplay(RectTransform page, OptionsSetter s)
    {
        s.fullscreenButton = PartButton(page, 0, 0, out s.fullscreenTMP);
        s.resolutionButton = PartButton(page, 0, 1, out s.resolutionTMP);
        Switch(page, 0, 2, OptionTexts.VSync, GameOptions.VSyncKey, 1, s);
        // A cap of 0 is shown as the "unlimited" text, other values as a number in the current
        // culture.
        Choice(page, 0, 3, OptionTexts.FrameRateCap, GameOptions.FrameRateCapKey, GameOptions.FrameRateCaps, 0,
            v => v == 0 ? Loc.Get(OptionTexts.Unlimited) : v.ToString(Loc.Culture), s);
        Switch(page, 1, 0, OptionTexts.PixelPerfect, GameOptions.PixelPerfectKey, 1, s);
        // The clamp keeps a stored value outside 0 to 3 from indexing past the names: 7 shows the
        // last one.
        Choice(page, 1, 1, OptionTexts.TextSize, GameOptions.TextSizeKey, new[] { 0, 1, 2, 3 }, 1,
            v => Loc.Get(OptionTexts.TextSizeNames[Math.Clamp(v, 0, 3)]), s);
    }

    private static void BuildFeedback(RectTransform page, OptionsSetter s)
    {
        s.cameraShakeButton = PartButton(page, 0, 0, out s.cameraShakeTMP);
        Percent(page, 0, 1, OptionTexts.ShakeIntensity, GameOptions.CameraShakeIntensityKey, false, s);
        Percent(page, 0, 2, OptionTexts.FlashIntensity, GameOptions.ScreenFlashIntensityKey, false, s);
        Switch(page, 0, 3, OptionTexts.DamageNumbers, GameOptions.DamageNumbersKey, 1, s);
        s.MonsterOutLineBtn = PartButton(page, 1, 0, out s.MonsterOutlineTMP);
        Percent(page, 1, 1, OptionTexts.OwnEffectsOpacity, GameOptions.OwnEffectsOpacityKey, false, s);
        Switch(page, 1, 2, OptionTexts.ColorBlind, GameOptions.ColorBlindPaletteKey, 0, s);
        Switch(page, 1, 3, OptionTexts.HitFlashes, GameOptions.HitFlashKey, 1, s);
    }

    /// <summary>
    /// Returns the button for the key page so that Build can connect it once that page exists.
    /// </summary>
    private static MenuEntry BuildControls(RectTransform page, OptionsSetter s)
    {
        Choice(page, 0, 0, OptionTexts.AimMode, GameOptions.AimModeKey, new[] { 0, 1, 2 }, 0,
            v => Loc.Get(OptionTexts.AimModeNames[Math.Clamp(v, 0, 2)]), s);
        s.MoveFixedJoystickButton = PartButton(page, 0, 1, out s.MovefixedJoystickTMP);
        s.ShootFixedJoystickButton = PartButton(page, 0, 2, out s.ShootfixedJoystickTMP);
        s.ShowAimingLineButton = PartButton(page, 0, 3, out s.ShowAimingLineTMP);
        Switch(page, 1, 0, OptionTexts.MouseAsTouch, GameOptions.MouseAsTouchKey, 0, s);
        s.AdResetTalentButton = PartButton(page, 1, 1, out s.AdResetTalentTMP);
        Switch(page, 1, 3, Services.ServiceKeys.OptionEventLog, Services.EventLog.SettingKey, 1, s);
        var remap = RowButton(page, 1, 2, out var caption);
        GameUIFactory.Localize(caption, OptionTexts.Remap);
        return remap;
    }

    // ------------------------------------------------------------------ rows

    private static Vector2 Cell(int column, int index)
        => new(Left + column * (ColumnWidth + ColumnGap) + ColumnWidth / 2, Top + index * (RowHeight + RowGap) + RowHeight / 2);

    /// <summary>
    /// Makes a button with an empty caption and leaves the text to the caller, a row component or
    /// OptionsSetter.
    /// </summary>
    private static MenuEntry RowButton(RectTransform page, int column, int index, out Label caption, float width = ColumnWidth)
    {
        var b = GameUIFactory.Button(page, "", null, new Vector2(width, RowHeight), ButtonStyle.Normal, 21);
        var c = Cell(column, index);
        // A narrower button keeps the column's left edge: at width 274 in column 0 the centre
        // moves from 275 to 177, so it still starts at 40.
        GameUIFactory.Place(b, c.X - (ColumnWidth - width) / 2, c.Y);
        caption = b.GetComponentInChildren<Label>(true)!;
        // The caption is composed by the panel (option and state), not a fixed text.
        if (caption.GetComponent<TextLocalizerUI>() is { } loc) EngineObject.DestroyImmediate(loc);
        caption.Text = "";
        return b;
    }

    /// <summary>
    /// For options OptionsSetter handles itself. Its Bind and SetText skip nulls, so a button or
    /// caption not stored in its field stays dead or blank without an error.
    /// </summary>
    private static MenuEntry PartButton(RectTransform page, int column, int index, out Label? caption)
    {
        var b = RowButton(page, column, index, out var c);
        caption = c;
        return b;
    }

    private static Slider RowSlider(RectTransform page, int column, int index)
    {
        var c = Cell(column, index);
        var slider = UIFactory.Slider(page, 0, 100, 100, new Vector2(180, 32));
        // Aligned to the column's right edge: 180 wide, it leaves a gap of 16 after the 274 wide
        // button or frame.
        GameUIFactory.Place(slider, c.X + ColumnWidth / 2 - 90, c.Y);
        return slider;
    }

    private static MenuEntry PartButtonWithSlider(RectTransform page, int column, int index, out Label? caption, string key, OptionsSetter s)
    {
        var b = RowButton(page, column, index, out var c, ColumnWidth - 196);
        caption = c;
        var slider = RowSlider(page, column, index);
        var rowGo = slider.GameObject;
        var r = rowGo.AddComponent<PercentRow>();
        r.key = key;
        // The volume is stored as a fraction, which NextVolume keeps between 0 and 1, while the
        // slider works in 0 to 100.
        r.storedAsUnit = true;
        // The caption belongs to OptionsSetter, which redraws it through bgmTMP or sfxTMP, so the
        // row gets no label of its own.
        r.captionByPanel = true;
        r.slider = slider;
        // Being in this list keeps button and slider in step: RefreshRow finds the row by key
        // after a button press, and the row's onChanged redraws the captions.
        s.rows.Add(r);
        return b;
    }

    private static void Percent(RectTransform page, int column, int index, string labelKey, string key, bool unit, OptionsSetter s)
    {
        var c = Cell(column, index);
        var frame = GameUIFactory.Frame(page, "Row " + key, new Vector2(ColumnWidth - 196, RowHeight), FrameStyle.Inset);
        // 98 is half of the 196 taken off the width, which keeps the frame on the column's left
        // edge.
        GameUIFactory.Place(frame, c.X - 98, c.Y);
        var label = GameUIFactory.Text(frame.RectTransform, "", 21, new Vector2(ColumnWidth - 220, RowHeight - 8), TextAlignment.MiddleCenter);
        label.Wrap = false;
        var slider = RowSlider(page, column, index);
        var r = slider.GameObject.AddComponent<PercentRow>();
        r.key = key;
        r.label = labelKey;
        r.caption = label;
        r.storedAsUnit = unit;
        r.slider = slider;
        s.rows.Add(r);
    }

    /// <summary>
    /// The row component gets the button, since OptionsSetter.Start binds nothing for it. The
    /// default passed here is separate from the one in GameOptions.All, so check both when changing
    /// either.
    /// </summary>
    private static void Switch(RectTransform page, int column, int index, string labelKey, string key, int def, OptionsSetter s)
    {
        var b = RowButton(page, column, index, out var caption);
        var r = b.GameObject.AddComponent<SwitchRow>();
        r.key = key;
        r.label = labelKey;
        r.caption = caption;
        r.defaultValue = def;
        r.button = b;
        s.rows.Add(r);
    }

    /// <summary>
    /// The text function turns a value into its caption, so the stored number stays independent of
    /// the language.
    /// </summary>
    private static void Choice(RectTransform page, int column, int index, string labelKey, string key, int[] values, int def, Func<int, string> text, OptionsSetter s)
    {
        var b = RowButton(page, column, index, out var caption);
        var r = b.GameObject.AddComponent<ChoiceRow>();
        r.key = key;
        r.label = labelKey;
        r.caption = caption;
        r.values = values;
        r.defaultValue = def;
        r.valueText = text;
        r.button = b;
        s.rows.Add(r);
    }
}

/// <summary>The panel's tabs: Q / E, Tab or the shoulder buttons step through them while the panel is in use.</summary>
public sealed class OptionsTabs : Component
{
    /// <summary>
    /// Filled by Build in page order; an index here is also the page's index.
    /// </summary>
    public readonly List<Toggle> tabs = new();

    /// <summary>Selected when a tab changes by a shortcut, so the keyboard and gamepad keep a control.</summary>
    public Selectable? firstSelectable;

    /// <summary>Whether the panel takes the shortcuts now (shown and not under a dialog).</summary>
    public Func<bool>? isActive;

    /// <summary>
    /// The first tab that is on, or 0 when none is, even with an empty list, so check Count before
    /// indexing with it.
    /// </summary>
    public int Current
    {
        get
        {
            for (int i = 0; i < tabs.Count; i++)
                if (tabs[i].IsOn) return i;
            return 0;
        }
    }

    public void Show(int index)
    {
        if (tabs.Count == 0) return;
        // The remainder of a negative number is negative in C#, hence the second one: with four
        // tabs, -1 becomes 3 and 4 becomes 0.
        index = ((index % tabs.Count) + tabs.Count) % tabs.Count;
        // Only the new tab is set; switching the former one off is left to the ToggleGroup they
        // share, and Current relies on that.
        tabs[index].IsOn = true;
    }

    protected override void Update()
    {
        var input = InputSystem.Current;
        // With no isActive set, the panel counts as active.
        if (input is null || tabs.Count == 0 || !(isActive?.Invoke() ?? true)) return;
        if (ConfirmController.Instance is { IsShown: true }) return;
        // Q, E or Tab pressed on the key page must not change the tab beneath it.
        if (GetComponent<OptionsSetter>()?.remapPanel is { IsOpen: true }) return;
        int step = 0;
        if (input.WasKeyPressed(Key.E) || input.WasKeyPressed(Key.Tab) || input.WasGamepadButtonPressed(GamepadButton.RightShoulder)) step = 1;
        // Checked second, so stepping back wins when both directions are pressed in one frame.
        if (input.WasKeyPressed(Key.Q) || input.WasGamepadButtonPressed(GamepadButton.LeftShoulder)) step = -1;
        if (step == 0) return;
        Show(Current + step);
        UISound.Play(UISound.Click);
        // Current is read again after Show and so gives the new tab; selecting it moves the focus
        // off a control on the page just left.
        tabs[Current].Select();
    }
}
