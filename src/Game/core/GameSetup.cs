using Lanternfall.Game.Core;

namespace Lanternfall.Game;

/// <summary>Registers the game's scenes, layers and templates with the engine; called once by the executable and tests.</summary>
public static class GameSetup
{
    private static bool s_done;

    public static void RegisterAll()
    {
        if (s_done) return;
        s_done = true;
        TagLayerUtil.Init();
        Player.WeaponTemplates.RegisterAll();
        Enemies.MonsterAttackTemplates.RegisterAll();
        Run.BattleScene.Register();
        Enemies.BattleWorld.RegisterTemplates();
        Powerups.EffectTemplates.RegisterAll();
        Enemies.FieldSampleScene.Register();
        UI.TitleScreen.LoadingScene.Register();
        UI.TitleScreen.TitleScreenScene.Register();
    }
}
