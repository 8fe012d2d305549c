using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.Skins;

/// <summary>
/// Keeps a canvas in the menu theme: on every theme change each frame, button and card of the game's skin under it
/// takes the same picture from the new theme's skin, and each text or image in a palette colour the new theme's
/// shade of it. Screens are built in the theme in use; this carries the ones already standing.
/// </summary>
public class ThemeFollower : Component
{
    private readonly Action<object?, object?> _onChange;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Selectable> _selectables = new();
    private Theme _applied;

    [ProcessConstant("the base palette's order, fixed")]
    private static readonly Color32[] s_base =
    {
        GameUISkin.P.Night, GameUISkin.P.Body, GameUISkin.P.BodyLow, GameUISkin.P.Outline, GameUISkin.P.Bronze, GameUISkin.P.BronzeLight,
        GameUISkin.P.Lantern, GameUISkin.P.LanternDeep, GameUISkin.P.Ember, GameUISkin.P.Parchment, GameUISkin.P.DimText, GameUISkin.P.Backdrop,
    };

    /// <summary>Theme changes carried out (for checks).</summary>
    public int Applied { get; private set; }

    public ThemeFollower() => _onChange = (_, _) => Follow(SkinManager.UITheme);

    protected override void Awake()
    {
        _applied = SkinManager.UITheme;
        NotificationCenter.instance.AddObserver(_onChange, SkinManager.ThemeChangeEvent);
    }

    protected override void OnDestroy() => NotificationCenter.instance.RemoveObserver(_onChange, SkinManager.ThemeChangeEvent);

    public void Follow(Theme theme)
    {
        if (theme == _applied) return;
        var from = GameUISkin.For(_applied);
        var to = GameUISkin.For(theme);
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics)
        {
            if (g is Image img && Swap(from, to, img.Sprite) is { } s) img.Sprite = s;
            int i = PaletteIndex(_applied, g.Color);
            if (i >= 0) g.Color = GameUISkin.Themed(theme, s_base[i]);
        }
        GameObject.GetComponentsInChildren(_selectables, includeInactive: true);
        foreach (var sel in _selectables)
        {
            var st = sel.SpriteState;
            sel.SpriteState = new SpriteState(Swap(from, to, st.Highlighted) ?? st.Highlighted, Swap(from, to, st.Pressed) ?? st.Pressed,
                Swap(from, to, st.Selected) ?? st.Selected, Swap(from, to, st.Disabled) ?? st.Disabled);
        }
        _graphics.Clear();
        _selectables.Clear();
        _applied = theme;
        Applied++;
    }

    private static Sprite? Swap(GameUISkin from, GameUISkin to, Sprite? sprite) =>
        from.NameOf(sprite) is { } name ? to.Get(name) : null;

    private static int PaletteIndex(Theme theme, Color32 c)
    {
        for (int i = 0; i < s_base.Length; i++)
            if (GameUISkin.Themed(theme, s_base[i]) == c) return i;
        return -1;
    }
}
