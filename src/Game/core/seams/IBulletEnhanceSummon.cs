namespace Lanternfall.Game.Core.Seams;

/// <summary>A field that strengthens the player's bullets passing through it; upgraded by its powerup.</summary>
public interface IBulletEnhanceSummon : ISummon
{
    float overallMultiplier { get; set; }

    int additionalBounces { get; set; }

    bool addBurn { get; set; }
}
