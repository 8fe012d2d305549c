using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Player;

/// <summary>A short white flash of a sprite on game time: the sprite flasher the player's hit feedback uses.</summary>
public class HitFlash : Component, ISpriteFlasher
{
    public SpriteRenderer? target;
    public float duration = 0.1f;

    private float _left;

    public int FlashCount { get; private set; }

    protected override void Awake() => target ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void Flash()
    {
        FlashCount++;
        _left = duration;
        if (target is not null) target.Material = SpriteMaterial.FlashWhite;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f && target is not null && target.Material == SpriteMaterial.FlashWhite) target.Material = SpriteMaterial.Default;
    }
}
