using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>Lets a status sound through at most once per <see cref="Gap"/> seconds of real time, so a nova freezing
/// thirty monsters or a storm of strikes plays one sound, not a wall of them.</summary>
public struct SoundGate
{
    public const float Gap = 0.06f;

    private double _last;
    private bool _played;

    public void Play(string? sound)
    {
        double now = Time.UnscaledTime;
        if (_played && now - _last < Gap) return;
        _played = true;
        _last = now;
        WeaponSounds.Play(sound);
    }
}
