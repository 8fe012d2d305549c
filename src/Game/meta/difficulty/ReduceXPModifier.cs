using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>Every experience gain is cut by a fraction (the multiplier's reduction factor × (1 − value)).</summary>
public class ReduceXPModifier : DifficultyModifier
{
    public float xpReduction;

    public override void ModifyGame(GameController? gameController, PlayerXP? playerXP)
    {
        playerXP?.xpMultiplier.AddMultiplierReduction(1f - Math.Clamp(xpReduction, 0f, 1f));
    }

    protected override object[] DescriptionArgs => new object[] { Pct(xpReduction) };

    public override (string Field, double Value) Figure => ("xpReduction", xpReduction);
}
