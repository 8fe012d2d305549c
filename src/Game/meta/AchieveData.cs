using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Meta;

/// <summary>One achievement as the list shows it: its two pictures (earned and not yet), its identity and texts.</summary>
public sealed class AchieveData
{
    public Sprite? icon;
    public Sprite? iconGray;
    public AchieveType type;
    public LocalizedString nameStringID;
    public LocalizedString descriptionStringID;

    public bool IsFinish() => AchieveManager.Instance.IsFinish(type);

    public Sprite? iconByState() => IsFinish() ? icon : iconGray;

    public string nameString => nameStringID.Value;

    public string description => descriptionStringID.Value;

    /// <summary>The authored record of <paramref name="type"/>: its texts by the naming rule, its icons painted
    /// from its name (the grey one for the list's locked entries).</summary>
    public static AchieveData For(AchieveType type)
    {
        string name = type.ToString();
        return new AchieveData
        {
            type = type,
            icon = GameIcons.Get(IconKind.Achievement, name),
            iconGray = GameIcons.GetGray(IconKind.Achievement, name),
            nameStringID = LocalizationKeys.AchievementName(name),
            descriptionStringID = LocalizationKeys.AchievementDescription(name),
        };
    }
}

/// <summary>The achievements of the list, in its order.</summary>
public sealed class AchievePoolProfile
{
    public List<AchieveData> achievePool = new();

    /// <summary>Every achievement in the order of their stored numbers.</summary>
    public static AchievePoolProfile All() => new() { achievePool = Enum.GetValues<AchieveType>().Select(AchieveData.For).ToList() };
}
