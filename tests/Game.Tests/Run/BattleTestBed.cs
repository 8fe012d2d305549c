using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

/// <summary>A headless host with the game's services and the battle scene loaded; frames are 1/60 s.</summary>
internal sealed class BattleTestBed : IDisposable
{
    public BattleTestBed(int seed = 7, bool autoplay = true, int horde = 50, string gun = "RevolverData")
    {
        EngineLog.ToConsole = false;
        Settings.ResetInMemory();
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = seed });
        GameServices.Install(Host);
        GameSetup.RegisterAll();
        BattleSetup.Autoplay = autoplay;
        BattleSetup.UseTrainingHorde = true;
        BattleSetup.TrainingHordeSize = horde;
        BattleSetup.GunName = gun;
        SceneManager.LoadSceneNow(BattleScene.Name);
    }

    public GameHost Host { get; }

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        BattleSetup.Autoplay = false;
        BattleSetup.TrainingHordeSize = 50;
        BattleSetup.UseTrainingHorde = false;
        Host.Dispose();
    }
}
