using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// Colours that carry meaning: gains and costs in powerup texts, the monsters' shots and blasts. With the
/// colour-blind palette on they move from red and green to blue and orange, which the common forms of colour
/// blindness still tell apart (the texts also keep their + and − signs). Read when a text is written or a shot
/// appears, so a change shows from the next one.
/// </summary>
public static class GamePalette
{
    public static bool ColorBlind => GameOptions.ColorBlindPalette;

    /// <summary>A gain in a powerup's numbers (rich-text colour).</summary>
    public static string PositiveOpen => ColorBlind ? "<color=#4DB8FF>" : "<color=#25FF14>";

    /// <summary>A cost in a powerup's numbers (rich-text colour).</summary>
    public static string NegativeOpen => ColorBlind ? "<color=#FFA02E>" : "<color=#fd5161>";

    /// <summary>The monsters' shot for the colour-blind palette (blue and white instead of red and yellow).</summary>
    public static Sprite? EnemyShotSprite => Art.GameSprites.TryGet("bullet_monster_cb", out var s) ? s : null;

    /// <summary>A monster's blast.</summary>
    public static Color32 EnemyBlast => ColorBlind ? new Color32(120, 175, 255) : new Color32(255, 170, 120);
}

/// <summary>Colours its sprite from the palette each time it appears (pooled monster shots and blasts): a blast is
/// tinted, a shot takes its colour-blind picture.</summary>
public sealed class DangerTint : Component
{
    public bool blast = true;
    public SpriteRenderer? target;
    private Sprite? _normal;

    protected override void Awake() => target ??= GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        if (target is null) return;
        if (blast)
        {
            target.Color = GamePalette.EnemyBlast;
            return;
        }
        _normal ??= target.Sprite;
        target.Sprite = GamePalette.ColorBlind ? GamePalette.EnemyShotSprite ?? _normal : _normal;
    }
}
