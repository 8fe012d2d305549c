namespace Lanternfall.Game.Save;

/// <summary>The highest difficulty cleared with one gun or character; -1 = never cleared.</summary>
public sealed class DiffClearData
{
    public int AssetsId;
    public int DiffLv = -1;

    public DiffClearData() { }

    public DiffClearData(int id, int diffLv)
    {
        AssetsId = id;
        DiffLv = diffLv;
    }
}
