/*
 * Lowers the game controller's count of powerup choices and leaves the player's experience
 * untouched.
 */
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>The level-up menu offers fewer choices (never fewer than one).</summary>
public class ReducePowerupChoicesModifier : DifficultyModifier
{
    public int amountToReduce;

    public override void ModifyGame(GameController? gameController, PlayerXP? playerXP)
    {
        // The floor holds for any large cut: 3 choices less 5 gives -2, raised to 1.
        if (gameController is not null) gameController.numPowerupChoices = Math.Max(1, gameController.numPowerupChoices - amountToReduce);
    }

    protected override object[] DescriptionArgs => new object[] { amountToReduce };

    public override (string Field, double Value) Figure => ("numPowerupChoices", -amountToReduce);
}
