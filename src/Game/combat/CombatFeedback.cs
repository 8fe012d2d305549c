using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>The sprite flash a hurt monster shows; implemented by the front end's flasher.</summary>
public interface ISpriteFlasher
{
    void Flash();
}

/// <summary>The sound a monster makes when hurt or killed; implemented by the sound-effect component.</summary>
public interface ISoundEffectPlayer
{
    void PlaySound();
}

/// <summary>
/// What the battle's feedback and its run record hear of combat: every applied hit on a monster or the player and
/// every monster death (sweeps included). Called from <see cref="Health"/> in the middle of a hit, so an
/// implementation must neither allocate nor change any health.
/// </summary>
public interface ICombatListener
{
    /// <summary>A monster lost <paramref name="amount"/> HP (positive) to <paramref name="source"/>.</summary>
    void MonsterHurt(Health victim, int amount, string source);

    /// <summary>The player lost <paramref name="amount"/> HP to <paramref name="source"/>, which stood at
    /// <paramref name="from"/>.</summary>
    void PlayerHurt(Health player, int amount, string source, Vector2 from);

    void MonsterDied(Health victim, Vector3 where);
}

/// <summary>Hooks the run's scene wires up; the combat code only calls them.</summary>
public static class CombatFeedback
{
    private static readonly HostLocal<Action<string, string, int, int>?> s_reportHit = new();
    private static readonly HostLocal<ICombatListener?> s_listener = new();

    /// <summary>Development builds: victim name, source name, damage, victim HP after the hit.</summary>
    public static Action<string, string, int, int>? ReportHit
    {
        get => s_reportHit.Value;
        set => s_reportHit.Value = value;
    }

    /// <summary>The battle's listener (its feedback and run record); none outside a battle.</summary>
    public static ICombatListener? Listener
    {
        get
        {
            var l = s_listener.Value;
            return l is EngineObject o && !o ? null : l;
        }
        set => s_listener.Value = value;
    }
}

/// <summary>
/// Who deals the damage being applied: dealers name themselves around their call of <see cref="Health.HPChange"/>
/// (bullets and hazards by their object's name, status effects and powerup effects by theirs), so the run record can
/// split damage by source. Unnamed damage counts as <see cref="Unknown"/>.
/// </summary>
public static class DamageSource
{
    public const string Unknown = "other";

    private static readonly HostLocal<string?> s_current = new();
    private static readonly HostLocal<Vector2> s_position = new();

    public static string Current => s_current.Value ?? Unknown;

    /// <summary>Where the dealer stood (for the player's death recap).</summary>
    public static Vector2 Position => s_position.Value;

    /// <summary>Names the dealer until <see cref="Pop"/>; returns the name before it, to hand back to Pop.</summary>
    public static string? Push(string? source, Vector2 position = default)
    {
        var previous = s_current.Value;
        s_current.Value = source;
        s_position.Value = position;
        return previous;
    }

    public static void Pop(string? previous) => s_current.Value = previous;
}
