/*
 * Follows a failed save from SaveSystem to the on-screen notice, stepping the bed's host by hand
 * so that the display time passes without waiting.
 */
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.Tests.Save;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_failed_save_is_shown_on_screen_once_and_then_goes()
    {
        var ui = SaveNoticeUI.GetOrCreate();
        Directory.CreateDirectory(Lanternfall.Engine.Platform.AtomicFile.TemporaryName(_bed.ProfilePath, Environment.ProcessId));

        SaveSystem.Points = 5;
        SaveSystem.Points = 6;
        _bed.Host.Step(1.0 / 60.0);

        Assert.NotEqual("", ui.Showing);
        // 420 steps of 1/60 s are 7 seconds of game time, by which the notice must have gone.
        for (int i = 0; i < 60 * 7; i++) _bed.Host.Step(1.0 / 60.0);
        Assert.Equal("", ui.Showing);
        Assert.Equal(1, SaveNotice.Posted.Count(k => k == SaveNotice.NotSavedKey));
    }
}
