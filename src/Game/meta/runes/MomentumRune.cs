/*
 * Turns gem pickup notifications into a timed move-speed bonus: a pickup sets the deadline, Update
 * takes the bonus off once it passes, and OnDestroy does so if it is still on.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Meta;

/// <summary>Each gem picked up speeds the player for a while; another gem during the boost starts its time again.</summary>
public class MomentumRune : Rune
{
    public float moveSpeedBoostPerLevel = 0.02f;
    public float duration = 1.5f;

    private float _until = -1f;
    private bool _on;
    private readonly Action<object?, object?> _onPickup;

    public MomentumRune() => _onPickup = OnPickup;

    public bool IsBoosted => _on;

    protected override void Init() => AddObserver(_onPickup, XPPickup.XPPickupEvent);

    protected override void OnDestroy()
    {
        RemoveObserver(_onPickup, XPPickup.XPPickupEvent);
        if (_on) Set(-1);
    }

    private void OnPickup(object? sender, object? arg)
    {
        // Moves the deadline even while boosted, but the bonus is added only once, so gems do not
        // stack.
        _until = (float)Time.ElapsedTime + duration;
        if (!_on) Set(1);
    }

    protected override void Update()
    {
        if (_on && Time.ElapsedTime >= _until) Set(-1);
    }

    private void Set(int sign)
    {
        if (player is null) return;
        _on = sign > 0;
        // Level 3 with the default 0.02 adds 0.06; the same product is subtracted on removal.
        player.stats[StatType.MoveSpeed].AddMultiplierBonus(sign * moveSpeedBoostPerLevel * level);
    }
}
