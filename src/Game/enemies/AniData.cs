using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Enemies;

/// <summary>One sprite-frame animation of a monster.</summary>
[Serializable]
public sealed class AniData
{
    public AniType type;
    public Sprite[] aniSpts = Array.Empty<Sprite>();

    /// <summary>Physics steps per sprite; 0 advances every step.</summary>
    public int FrameInterval = 6;

    public bool isLoop = true;

    /// <summary>Played when a non-looping animation has shown its last sprite.</summary>
    public AniType next;
}
