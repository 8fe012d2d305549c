namespace Lanternfall.Game.Powerups.Passives;

/// <summary>The blessing the halo offer holds: the halo powerup of the content, fresh for the run.</summary>
public static class HaloOffer
{
    public const string PowerupName = "HaloBlessing";

    public static Powerup? Powerup()
    {
        var p = PowerupCatalog.Get(PowerupName);
        if (p is null) Core.Log.GameError($"No powerup named '{PowerupName}' for the halo offer");
        else p.ClearData();
        return p;
    }
}
