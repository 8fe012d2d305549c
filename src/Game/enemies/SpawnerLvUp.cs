namespace Lanternfall.Game.Enemies;

/// <summary>The horde's level curves of an endless map: the level is whole run-time steps of <see cref="TimetoUpLevel"/>.</summary>
public sealed class SpawnerLvUp
{
    public DataCurve SpawnCdUp = new();
    public DataCurve healthUp = new();
    public DataCurve NumPerWpawnUp = new();
    public DataCurve MovespeedUp = new();
    public DataCurve MaxNumsUp = new();

    /// <summary>Seconds of run time per level.</summary>
    public float TimetoUpLevel = 60f;

    public int Lv;

    public void Init()
    {
        Lv = 0;
        SpawnCdUp.Init();
        healthUp.Init();
        NumPerWpawnUp.Init();
        MovespeedUp.Init();
        MaxNumsUp.Init();
    }

    public void UpdateTime(float time)
    {
        Lv = TimetoUpLevel > 0f ? (int)MathF.Floor(time / TimetoUpLevel) : 0;
        SpawnCdUp.UpdateLv(Lv);
        healthUp.UpdateLv(Lv);
        NumPerWpawnUp.UpdateLv(Lv);
        MovespeedUp.UpdateLv(Lv);
        MaxNumsUp.UpdateLv(Lv);
    }
}
