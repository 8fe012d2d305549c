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

/// <summary>Hooks the run's scene wires up; the combat code only calls them.</summary>
public static class CombatFeedback
{
    private static readonly HostLocal<Action<string, string, int, int>?> s_reportHit = new();

    /// <summary>Development builds: victim name, source name, damage, victim HP after the hit.</summary>
    public static Action<string, string, int, int>? ReportHit { get => s_reportHit.Value; set => s_reportHit.Value = value; }
}
