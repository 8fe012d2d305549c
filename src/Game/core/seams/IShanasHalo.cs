namespace Lanternfall.Game.Core.Seams;

/// <summary>The halo under the player that collects halo pieces and drops a halo pickup once all three are in.</summary>
public interface IShanasHalo
{
    /// <summary>Shows the halo sprite and plays its sound.</summary>
    void ActivateSprite();

    /// <summary>Counts piece 1, 2 or 3; a full set drops a halo.</summary>
    void CollectPiece(int index);
}
