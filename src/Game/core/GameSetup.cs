using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game;

/// <summary>Registers the game's scenes, layers and templates with the engine; called once by the executable and tests.</summary>
public static class GameSetup
{
    private static readonly HostLocal<bool> s_done = new();

    public static void RegisterAll()
    {
        if (s_done.Value) return;
        s_done.Value = true;
        Powerups.EffectTemplate.PrepareComponentTypes();
        TagLayerUtil.Init();
        Player.WeaponTemplates.RegisterAll();
        Enemies.MonsterAttackTemplates.RegisterAll();
        Run.BattleScene.Register();
        Enemies.BattleWorld.RegisterTemplates();
        Powerups.EffectTemplates.RegisterAll();
        Powerups.Passives.PassiveTemplates.RegisterAll();
        Meta.RuneTemplates.RegisterAll();
        Enemies.FieldSampleScene.Register();
        UI.TitleScreen.LoadingScene.Register();
        UI.TitleScreen.TitleScreenScene.Register();
        // Whatever scene runs, the player hears about progress that could not be saved.
        SceneManager.SceneLoaded += static _ => UI.Hud.SaveNoticeUI.GetOrCreate();
    }
}
