using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Sets the bosses' special cooldown factor (replaced, so the highest level in effect wins): 0.8 means their
/// specials wait 0.8 times as long, i.e. they recover 25 % faster.</summary>
public class BossCDRModifier : DifficultyModifier
{
    public float cooldownReduction = 1f;

    public override void ModifyBossSpawner(BossSpawner bossSpawner)
    {
        if (cooldownReduction > 0f) bossSpawner.cooldownRate = cooldownReduction;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(cooldownReduction > 0f ? 1f / cooldownReduction - 1f : 0f) };

    public override (string Field, double Value) Figure => ("cooldownRate", cooldownReduction);
}
