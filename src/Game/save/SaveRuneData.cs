namespace Lanternfall.Game.Save;

/// <summary>The learned level of one rune; 0 = not learned.</summary>
public sealed class SaveRuneData
{
    public int AssetsId;
    public int Lv;

    public SaveRuneData() { }

    public SaveRuneData(int id, int level)
    {
        AssetsId = id;
        Lv = level;
    }
}
