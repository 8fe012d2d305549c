using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>
/// A rune attached to the player for one run, acting with a strength proportional to <see cref="level"/>. Copied from
/// its rune's template at run start; <see cref="Attach"/> makes it the player's child and calls <see cref="Init"/>,
/// where subclasses subscribe (and undo that in OnDestroy).
/// </summary>
public abstract class Rune : Component
{
    public PlayerController? player;
    public int level;

    public void Attach(PlayerController owner, int runeLevel)
    {
        if (Transform.Parent != owner.Transform) Transform.SetParent(owner.Transform, worldPositionStays: false);
        player = owner;
        level = runeLevel;
        Init();
    }

    protected virtual void Init() { }

    protected Health? PlayerHealth => player?.playerHealth;

    protected PlayerFlasher? Flasher => player?.GetComponentInChildren<PlayerFlasher>(includeInactive: true);

    /// <summary>The player's knockback ring (the second life's push) when the rune authors none of its own.</summary>
    protected GameObject? Knockback(GameObject? own) => own ?? player?.OnKnockback;

    protected static void Play(string? sound)
    {
        if (!string.IsNullOrEmpty(sound)) WeaponSounds.Play(sound);
    }

    /// <summary>Applies (<paramref name="sign"/> 1) or exactly undoes (−1) a stat change: flat and positive amounts are
    /// added or subtracted, a negative fraction multiplies or divides the reduction factor by 1 + value.</summary>
    public static void ApplyStat(PlayerController player, in StatChange c, int sign)
    {
        var stat = player.stats[c.type];
        if (c.isFlatMod) stat.AddFlatBonus(sign * c.flatValue);
        else if (c.value > 0) stat.AddMultiplierBonus(sign * c.value);
        else if (c.value < 0 && c.value > -1f) stat.AddMultiplierReduction(sign > 0 ? 1f + c.value : 1f / (1f + c.value));
        StatChangeRule.Refresh(player, c.type, lowerBoundOne: true);
    }

    protected void AddObserver(Action<object?, object?> handler, string name) => NotificationCenter.instance.AddObserver(handler, name);

    protected void RemoveObserver(Action<object?, object?> handler, string name) => NotificationCenter.instance.RemoveObserver(handler, name);
}
