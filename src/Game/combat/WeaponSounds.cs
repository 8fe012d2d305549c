namespace Lanternfall.Game.Combat;

/// <summary>
/// Plays a named game sound for weapons, explosions and the player. The audio side installs <see cref="Player"/>;
/// until then (and in tests that do not care) a call does nothing. <see cref="LastPlayed"/> helps tests.
/// </summary>
public static class WeaponSounds
{
    public static Action<string>? Player;

    public static string? LastPlayed { get; private set; }

    public static int PlayCount { get; private set; }

    public static void Play(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        LastPlayed = name;
        PlayCount++;
        Player?.Invoke(name);
    }
}
