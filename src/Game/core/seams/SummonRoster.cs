using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>
/// The buff in force for one kind of shooting summon: what its shooting-summon powerups added so far. Every shooting
/// summon keeps the part it has already received (<see cref="IShootingSummon.appliedBuff"/>), so bringing it up to
/// date applies only the difference and may be repeated freely.
/// </summary>
public sealed class ShooterBuff
{
    public bool targetMouse;
    public int extraProjectiles;

    /// <summary>The attack cooldown is divided by this.</summary>
    public float cooldownDivisor = 1f;

    public void Clear()
    {
        targetMouse = false;
        extraProjectiles = 0;
        cooldownDivisor = 1f;
    }

    /// <summary>Applies to <paramref name="summon"/> what it has not yet received of this buff (or takes back what
    /// a cleared buff no longer gives).</summary>
    public void BringUp(IShootingSummon summon)
    {
        var got = summon.appliedBuff;
        if (targetMouse != got.targetMouse) summon.targetMouse = targetMouse;
        if (extraProjectiles != got.extraProjectiles) summon.numProjectiles = Math.Max(1, summon.numProjectiles + extraProjectiles - got.extraProjectiles);
        if (cooldownDivisor != got.cooldownDivisor && cooldownDivisor > 0f && got.cooldownDivisor > 0f)
            summon.attackCooldown *= got.cooldownDivisor / cooldownDivisor;
        got.targetMouse = targetMouse;
        got.extraProjectiles = extraProjectiles;
        got.cooldownDivisor = cooldownDivisor;
    }
}

/// <summary>
/// The live allies of this host, wherever they sit in the scene (pooled allies are not under the player): summons
/// join when enabled and leave when disabled. Also holds the shooting buffs in force by kind, so an ally that
/// (re)appears after a powerup still gets it. The buffs are cleared by each battle's start.
/// </summary>
public static class SummonRoster
{
    private sealed class State
    {
        public readonly List<ISummon> Live = new(64);
        public readonly Dictionary<string, ShooterBuff> Buffs = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    /// <summary>The allies enabled now; walk it by index (no enumerator) and do not enable or disable allies meanwhile.</summary>
    public static List<ISummon> Live => s_state.Value.Live;

    public static void Join(ISummon summon)
    {
        var live = s_state.Value.Live;
        if (!live.Contains(summon)) live.Add(summon);
    }

    public static void Leave(ISummon summon)
    {
        var live = s_state.Value.Live;
        int i = live.IndexOf(summon);
        if (i < 0) return;
        int last = live.Count - 1;
        live[i] = live[last];
        live.RemoveAt(last);
    }

    /// <summary>The buff in force for <paramref name="summonTypeID"/>, made on first ask.</summary>
    public static ShooterBuff BuffOf(string summonTypeID)
    {
        var buffs = s_state.Value.Buffs;
        if (!buffs.TryGetValue(summonTypeID, out var buff)) buffs[summonTypeID] = buff = new ShooterBuff();
        return buff;
    }

    public static bool TryGetBuff(string summonTypeID, out ShooterBuff buff) => s_state.Value.Buffs.TryGetValue(summonTypeID, out buff!);

    /// <summary>A new battle: no buff is in force. Entries stay (cleared), so pooled allies of the last battle give
    /// their buff back when they reappear.</summary>
    public static void ClearBuffs()
    {
        foreach (var buff in s_state.Value.Buffs.Values) buff.Clear();
    }
}
