using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Title;

/// <summary>A headless host with the game's services, a scratch profile folder and the title scene loaded.</summary>
internal sealed class TitleTestBed : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lanternfall-title-" + Guid.NewGuid().ToString("N"));

    public TitleTestBed(bool autoplay = false, int seed = 5, Action? beforeLoad = null)
    {
        EngineLog.ToConsole = false;
        Directory.CreateDirectory(Dir);
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = seed });
        AppPaths.UseSingleFolder(Dir);
        VersionStyle.Instance = new VersionStyle { Channel = eChannel.TapTap };
        BattleSetup.Autoplay = autoplay;
        GameServices.Install(Host);
        GameSetup.RegisterAll();
        GameStaticData.Create();
        beforeLoad?.Invoke();
        SceneManager.LoadSceneNow(TitleScreenScene.Name);
    }

    public GameHost Host { get; }

    public TitleScreenController Controller => TitleScreenController.Instance!;

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            Host.Step(1 / 60.0);
        }
        return done();
    }

    /// <summary>Waits for the main menu, presses start and waits for the lists to show.</summary>
    public void OpenLoadout()
    {
        Seconds(1.2);
        Controller.startButton!.OnClick.Invoke();
        Seconds(0.5);
    }

    public GameSaveData ReadFile() => SaveJson.Parse<GameSaveData>(BitText.Decode(File.ReadAllText(SaveSystem.ProfilePath)))!;

    public void Dispose()
    {
        Host.Dispose();
        TestFolders.UseScratchFolder();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
