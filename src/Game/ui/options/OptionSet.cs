namespace Lanternfall.Game.UI.Options;

/// <summary>Switch options kept under "OptionSet_" followed by the member's name.</summary>
public enum OptionSet
{
    MonsterOutline = 2,
}
