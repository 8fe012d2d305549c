using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>Switches on its attack object every cooldown; the object switches itself off (a lifetime).</summary>
public class SetObjectActiveSummon : AttackingSummon
{
    public GameObject? attackObj;

    public override void Init()
    {
        if (attackObj is not null) SummonStats.RegisterSource(attackObj.Name);
    }

    public override bool Attack()
    {
        if (attackObj is null) return false;
        if (attackObj.ActiveSelf) attackObj.SetActive(false);
        attackObj.SetActive(true);
        return true;
    }
}
