using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Player;

/// <summary>A counted flash: every <see cref="Flash"/> keeps the sprite blinking every 0.5 s of game time until it
/// is matched by a <see cref="StopFlash"/>, so nested causes (shields, buffs) can share it.</summary>
public class PlayerFlasher : Component
{
    public ISpriteFlasher? flasher;
    public BoolToggle isFlashing = new(false);

    private Coroutine? _routine;

    protected override void Start()
    {
        flasher ??= GetComponentInChildren<ISpriteFlasher>(includeInactive: true);
        isFlashing = new BoolToggle(false);
    }

    public void Flash()
    {
        isFlashing.Flip();
        if (isFlashing.Value && (_routine is null || _routine.IsDone)) _routine = StartCoroutine(FlashRoutine());
    }

    public void StopFlash()
    {
        isFlashing.UnFlip();
        if (isFlashing.Value) return;
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator FlashRoutine()
    {
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            flasher?.Flash();
            yield return wait;
        }
    }
}
