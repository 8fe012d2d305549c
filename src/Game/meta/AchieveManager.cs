using Lanternfall.Engine.Core;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The earned achievements, in the order earned, kept for the host's life across scene changes. The title screen
/// loads them from the profile when it starts; an unlock appends, marks the list as changed (so the achievement
/// screen rebuilds on its next opening) and saves the profile.
/// </summary>
public sealed class AchieveManager
{
    private static readonly HostLocal<AchieveManager?> s_instance = new();

    /// <summary>The host's manager, made on first use from the profile.</summary>
    public static AchieveManager Instance => s_instance.Value ??= Create();

    public AchievePoolProfile achieve = AchievePoolProfile.All();

    /// <summary>Set when an achievement was earned since the achievement list was last built.</summary>
    public bool isChange;

    public readonly List<AchieveType> finish = new();

    private static AchieveManager Create()
    {
        var m = new AchieveManager();
        if (SaveSystem.IsLoaded) m.LoadData(SaveSystem.data.achieveFinish);
        return m;
    }

    /// <summary>Replaces the earned list by <paramref name="values"/> (nothing when absent); unknown numbers are dropped.</summary>
    public void LoadData(int[]? values)
    {
        finish.Clear();
        if (values is null) return;
        foreach (int v in values)
            if (Enum.IsDefined(typeof(AchieveType), v) && !finish.Contains((AchieveType)v)) finish.Add((AchieveType)v);
    }

    public AchieveType[] GetFinish() => finish.ToArray();

    public bool IsFinish(AchieveType type) => finish.Contains(type);

    /// <summary>Earns <paramref name="type"/> once: appended, flagged as a change, copied into the profile and saved.</summary>
    public void UnlockAchievement(AchieveType type)
    {
        if (finish.Contains(type)) return;
        finish.Add(type);
        isChange = true;
        var ids = new int[finish.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = (int)finish[i];
        SaveSystem.data.achieveFinish = ids;
        SaveSystem.Save();
    }
}
