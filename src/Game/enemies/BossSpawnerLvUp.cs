namespace Lanternfall.Game.Enemies;

/// <summary>The endless bosses' level curves; the level grows by one per endless boss.</summary>
public sealed class BossSpawnerLvUp
{
    /// <summary>Seconds until the next endless boss.</summary>
    public DataCurve SpawnCdUp = new();

    /// <summary>Hit points added to the boss's initial HP.</summary>
    public DataCurve healthUp = new();

    public DataCurve specialcooldownUp = new();

    /// <summary>Number of distinct affixes (floored).</summary>
    public DataCurve AffixUp = new();

    public int Lv;

    public void Init()
    {
        Lv = 0;
        UpdateState();
    }

    public void upLv()
    {
        Lv += 1;
        UpdateState();
    }

    public void UpdateState()
    {
        SpawnCdUp.UpdateLv(Lv);
        healthUp.UpdateLv(Lv);
        specialcooldownUp.UpdateLv(Lv);
        AffixUp.UpdateLv(Lv);
    }
}
