using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// What the player allowed of the feedback: camera shakes (the stored "CameraShake" option), flashes, and how
/// strongly the screen-edge pulses show. Read on every use, so a change of option takes effect at once.
/// </summary>
public static class FeedbackSettings
{
    public const string FlashKey = "HitFlash";
    public const string EdgeOpacityKey = "EdgePulseOpacity";

    /// <summary>Off with the shake switch or at 0 % shake strength (the strength itself scales every shake).</summary>
    public static bool Shakes => Options.GameOptions.CameraShakeIntensity > 0f;

    public static bool Flashes => Settings.GetInt(FlashKey, 1) != 0;

    /// <summary>0 to 1: the strength of the hurt pulse and the low-health glow, under the player's screen-flash strength.</summary>
    public static float EdgeOpacity => Math.Clamp(Settings.GetFloat(EdgeOpacityKey, 1f), 0f, 1f) * Options.GameOptions.ScreenFlashIntensity;
}
