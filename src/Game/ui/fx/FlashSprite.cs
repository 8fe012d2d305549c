using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// The hit flash: the sprite turns to its white silhouette (or a copy of it is shown on the overlay) for
/// <see cref="duration"/> seconds of play clock. A flash asked for while one runs changes nothing, so a crowd hit by
/// a stream of bullets blinks instead of staying white. The component is enabled only while a flash shows.
/// </summary>
public class FlashSprite : Component, ISpriteFlasher
{
    /// <summary>The sprite to flash; the one on this object when left unset.</summary>
    public SpriteRenderer? baseSpt;

    /// <summary>An optional overlay that shows a copy of the sprite instead of swapping the base's material.</summary>
    public SpriteRenderer? sprite;

    public SpriteMaterial flashMaterial = SpriteMaterial.FlashWhite;

    public float duration = 0.08f;

    private readonly CDData _cd = new(-1);
    private SpriteMaterial _baseMaterial;
    private bool _showing;

    /// <summary>Flashes started (not counting the ones dropped during a running flash).</summary>
    public int FlashCount { get; private set; }

    public bool IsFlashing => _showing;

    protected override void Awake()
    {
        baseSpt ??= GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _baseMaterial = baseSpt?.Material ?? SpriteMaterial.Default;
        Enabled = false;
    }

    public void Flash()
    {
        if (!FeedbackSettings.Flashes) return;
        Enabled = true;
        if (_cd.progress < 1f) return;
        _cd.Set((int)MathF.Floor(duration * 1000f));
        FlashCount++;
        if (!GameObject.ActiveInHierarchy) return;
        if (sprite is null)
        {
            if (baseSpt is not null) baseSpt.Material = flashMaterial;
        }
        else
        {
            sprite.Sprite = baseSpt?.Sprite;
            sprite.FlipX = baseSpt?.FlipX ?? false;
            sprite.Enabled = true;
        }
        _showing = true;
    }

    protected override void Update()
    {
        // Follow the animation while the overlay shows.
        if (_showing && sprite is not null && baseSpt is not null) sprite.Sprite = baseSpt.Sprite;
        if (_cd.IsComplete) Enabled = false;
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _cd.SetLenOnly(-1);
        if (!_showing) return;
        _showing = false;
        if (sprite is null)
        {
            if (baseSpt is not null) baseSpt.Material = _baseMaterial;
        }
        else sprite.Enabled = false;
    }
}
