/*
 * Fits a camera background, a ground sprite and a list of lights to the current UI theme. Start
 * records their colours and the ground's sprite, subscribes to the theme-change notification and
 * runs Apply once; later notifications run Apply again. Apply works from the recorded values and
 * not from what is on screen, so one theme's grade does not pile up on another's.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.UI.Skins;

/// <summary>The title's clearing in the menu theme: the sky, the ground (the theme's regraded ground tile) and the
/// fire's lights, when created and on every theme change.</summary>
public class ThemeBackdrop : Component
{
    public Camera? camera;
    public SpriteRenderer? ground;
    /// <summary>
    /// Fill this before Start, which records base colours by index. A light appended later has no
    /// base and is skipped by Apply; reordering would give lights each other's colours.
    /// </summary>
    public readonly List<SpriteRenderer> lights = new();

    private readonly List<Color32> _lightBase = new();
    private Color32 _sky, _groundTint;
    private Sprite? _groundSprite;
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate instance that Start added.
    /// </summary>
    private readonly Action<object?, object?> _onChange;

    public ThemeBackdrop() => _onChange = (_, _) => Apply();

    protected override void Start()
    {
        _sky = camera?.Background ?? Color32.Black;
        _groundTint = ground?.Color ?? Color32.White;
        _groundSprite = ground?.Sprite;
        foreach (var l in lights) _lightBase.Add(l.Color);
        NotificationCenter.instance.AddObserver(_onChange, SkinManager.ThemeChangeEvent);
        Apply();
    }

    protected override void OnDestroy() => NotificationCenter.instance.RemoveObserver(_onChange, SkinManager.ThemeChangeEvent);

    public void Apply()
    {
        var theme = SkinManager.UITheme;
        if (camera is not null) camera.Background = SkinPainter.ThemeGrade(theme, _sky);
        if (ground is not null)
        {
            // A theme without a case gives null, which puts the recorded sprite back, as does a
            // failed lookup of the graded one.
            string? grade = theme switch { Theme.CrimsonMonth => "crimson", Theme.Cyberpunk => "neon", Theme.Hallowmas => "hallow", _ => null };
            ground.Sprite = grade is not null && _groundSprite is not null && GameSprites.TryGet(SkinPainter.MapSprite(grade, _groundSprite.Name), out var s)
                ? s : _groundSprite;
            ground.Color = _groundTint;
        }
        for (int i = 0; i < lights.Count && i < _lightBase.Count; i++) lights[i].Color = SkinPainter.ThemeGrade(theme, _lightBase[i]);
    }
}
