using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Gives every level-up menu of the run its free reroll.</summary>
public class RerollPassive : Component
{
    protected override void Start() => PowerupGenerator.CanReroll = true;
}
