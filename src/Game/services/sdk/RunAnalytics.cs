using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Services;

/// <summary>The battle's analytics reports: the run's start and every level-up choice.</summary>
public static class RunAnalytics
{
    private static readonly HostLocal<float> s_levelSince = new();

    /// <summary>"start_level" with the run's loadout, then one more run counted on this device.</summary>
    public static void RunStarted()
    {
        s_levelSince.Value = 0;
        var gun = Loadout.GunSelection;
        var map = MapInitializer.ResolveMap();
        SDKEventManager.StartLevel(
            gun?.GetOnUseSkin()?.ID ?? -1,
            SkinManager.Instance.GetWingsOnUsData()?.ID ?? -1,
            Loadout.difficultyLevel,
            Loadout.CharacterSelection?.name ?? "",
            gun?.name ?? "",
            map.nameStringID.key ?? "",
            string.Join(",", SaveSystem.RuneOnSelectList));
    }

    /// <summary>"level_update" for the powerup chosen at <paramref name="level"/>, with the seconds spent at that level.</summary>
    public static void LevelChosen(string? abilityKey, int level)
    {
        float now = GameTimer.SharedInstance?.timer ?? 0f;
        float spent = now - s_levelSince.Value;
        s_levelSince.Value = now;
        SDKEventManager.LevelUpdate(Loadout.difficultyLevel, MapInitializer.ResolveMap().nameStringID.key ?? "", level, abilityKey ?? "", spent);
    }
}
