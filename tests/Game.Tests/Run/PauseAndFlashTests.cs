/*
 * Checks the timed pause, the screen flash and the timer label on bare components in a GameHost,
 * without a battle scene. The host runs on a ManualClock, so time moves only through Step and
 * RunSeconds. Pausing sets Time.TimeScale to 0, so the waits tested here must count real time, or
 * they would never end.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class PauseAndFlashTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_timed_pause_runs_on_real_time_and_a_new_one_replaces_it()
    {
        var pc = new GameObject("pause").AddComponent<PauseController>();
        Assert.Same(pc, PauseController.SharedInstance);
        pc.Pause(0.5f);
        Assert.True(PauseController.isPaused);
        Assert.Equal(0, Time.TimeScale);
        _host.RunSeconds(0.3);
        pc.Pause(0.5f); // restarts the wait
        _host.RunSeconds(0.3);
        // 0.6 s after the first call the game is still paused, though that call alone would have
        // ended at 0.5 s. The second call, made at 0.3 s, moves the end to 0.8 s, which the next
        // wait passes at 0.85 s.
        Assert.True(PauseController.isPaused);
        _host.RunSeconds(0.25);
        Assert.False(PauseController.isPaused);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void A_flash_blinks_the_panel_and_a_second_call_stops_it_where_it_is()
    {
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var flash = new GameObject("flash").AddComponent<ScreenFlash>();
        flash.flashPanel = panel;
        Time.TimeScale = 0; // real-time waits: the flash plays while paused

        flash.Flash(2);
        Assert.True(panel.ActiveSelf);
        _host.Step(0.06);
        Assert.False(panel.ActiveSelf);
        _host.Step(0.06);
        Assert.True(panel.ActiveSelf);
        flash.Flash(5); // stops the running flash; the panel keeps its state
        // The call made during a flash only stops it: its count of 5 is dropped and no new flash
        // begins.
        Assert.False(flash.IsFlashing);
        _host.RunSeconds(0.5);
        Assert.True(panel.ActiveSelf);

        panel.SetActive(false);
        flash.Flash(1);
        _host.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf);
        Assert.False(flash.IsFlashing);
    }

    [Fact]
    public void The_timer_steps_aside_while_a_menu_pauses_but_not_for_a_hit_stop()
    {
        var pc = new GameObject("pause").AddComponent<PauseController>();
        var timer = new GameObject("timer").AddComponent<GameTimer>();
        var label = new GameObject("label").AddComponent<Lanternfall.Engine.UI.Label>();
        var ui = new GameObject("ui").AddComponent<Lanternfall.Game.UI.Hud.TimerUI>();
        ui.timerTMP = label;
        ui.gameTimer = timer;
        _host.Step(1 / 60.0);
        Assert.True(label.Enabled);

        pc.Pause(0.5f);
        _host.Step(1 / 60.0);
        Assert.True(label.Enabled);
        // Lets the 0.5 s pause run out, so that the untimed pause below starts from a running
        // game.
        _host.RunSeconds(0.6);

        pc.Pause();
        _host.Step(1 / 60.0);
        // PauseController is paused in both cases, so the label has to tell an untimed pause from
        // a timed one.
        Assert.False(label.Enabled);
        pc.UnPause();
        _host.Step(1 / 60.0);
        Assert.True(label.Enabled);
    }
}
