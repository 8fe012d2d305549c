using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Game.UI.Options;

/// <summary>Receives the button clicks that <see cref="PlaySoundEffect"/> objects named "ClickSFX" report (the
/// analytics layer implements it; none registered means nothing is sent).</summary>
public interface IButtonClickReport
{
    /// <summary><paramref name="buttonName"/>: the name of the click object's parent, or null without one.</summary>
    void ButtonClicked(string? buttonName);
}

/// <summary>Plays its sound effect when asked (the factory's buttons call <see cref="Play"/> on click; a menu sound
/// goes through <see cref="UISound"/>). An object named <see cref="DefaultClickSFXName"/> also reports the click with
/// its parent's name.</summary>
public class PlaySoundEffect : Component
{
    public const string DefaultClickSFXName = "ClickSFX";

    public SoundEffectSO? soundFX;

    public void Play()
    {
        if (soundFX is not null)
        {
            if (soundFX.bus == Engine.Audio.AudioBus.Interface) UISound.Play(soundFX);
            else soundFX.Play();
        }
        if (GameObject.Name == DefaultClickSFXName)
            Core.Seams.Seam<IButtonClickReport>.Current?.ButtonClicked(Transform.Parent?.GameObject.Name);
    }
}

/// <summary>Plays its sound effect on a physics collision with an object whose tag contains <see cref="hitTag"/>.</summary>
public class PlaySFXOnContact : Component
{
    public string hitTag = "";
    public SoundEffectSO? soundFX;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (soundFX is null || string.IsNullOrEmpty(hitTag)) return;
        var other = collision.GameObject;
        if (other is not null && other.Tag.Contains(hitTag, StringComparison.Ordinal)) soundFX.Play();
    }
}
