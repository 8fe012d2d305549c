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

/// <summary>Hooks the run's scene wires to its camera and report: the combat code only calls them.</summary>
public static class CombatFeedback
{
    /// <summary>A short camera shake (monster deaths with a death shake).</summary>
    public static Action? ShakeCamera;

    /// <summary>Development builds: victim name, source name, damage, victim HP after the hit.</summary>
    public static Action<string, string, int, int>? ReportHit;
}
