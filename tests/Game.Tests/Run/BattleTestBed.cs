using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Run;

/// <summary>A headless host with the game's services and the battle scene loaded; frames are 1/60 s. The profile
/// lives in a scratch folder, fresh for each bed.</summary>
internal sealed class BattleTestBed : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lf-battle-" + Guid.NewGuid().ToString("N"));

    public BattleTestBed(int seed = 7, bool autoplay = true, int horde = 50, string gun = "RevolverData", Action? beforeLoad = null, bool training = true,
        IFrameTimer? frameTimer = null)
    {
        EngineLog.ToConsole = false;
        // A new host is a fresh world: everything set below belongs to it and goes with it.
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = seed, FrameTimer = frameTimer });
        AppPaths.UseSingleFolder(Dir);
        GameServices.Install(Host);
        GameSetup.RegisterAll();
        BattleSetup.Autoplay = autoplay;
        BattleSetup.UseTrainingHorde = training;
        BattleSetup.TrainingHordeSize = horde;
        BattleSetup.GunName = gun;
        beforeLoad?.Invoke();
        SceneManager.LoadSceneNow(BattleScene.Name);
    }

    public GameHost Host { get; }

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of frames have passed.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.RunFrames(1);
        }
        return done();
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolders.UseScratchFolder();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
