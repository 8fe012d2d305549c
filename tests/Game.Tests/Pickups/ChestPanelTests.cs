/*
 * Plays the chest panel through its timed opening and checks when each part appears and when its
 * buttons count. Show starts the sequence, the host's clock moves it along, and the take and leave
 * events are counted as they are raised.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Tests.Pickups;

public sealed class ChestPanelTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_panel_opens_on_real_time_while_paused_and_its_buttons_raise_their_events_only_while_shown()
    {
        var canvas = UIFactory.Canvas();
        var ui = ChestUIController.Create(canvas.GetComponent<RectTransform>()!);
        ui.chestOpenTiming = 0.5f;
        ChestUIController.IsOnTriple = () => true;
        int takes = 0, leaves = 0;
        ui.TakeClickEvent += _ => takes++;
        ui.LeaveClickEvent += _ => leaves++;
        // Game time stands still here, so the panel can only advance on unscaled time.
        Time.TimeScale = 0f;

        ui.SetToPowerup("Holy Water", "Heals you a little.");
        ui.Show();
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.False(ui.powerupIconPanel!.ActiveSelf);
        // The checkpoints follow the sequence: the icon once the 0.5 second opening is over, the
        // description by 0.7, the buttons by 1.75.
        _host.RunSeconds(0.55, 0.05);
        Assert.True(ui.powerupIconPanel.ActiveSelf);
        Assert.Same(ui.chestOpenSprite, ui.chestImage!.Sprite);
        _host.RunSeconds(0.15, 0.05);
        Assert.True(ui.powerupDescriptionPanel!.ActiveSelf);
        Assert.True(ui.TripleTipTrans!.ActiveSelf);
        Assert.False(ui.BtnsPanel!.ActiveSelf);
        _host.RunSeconds(1.05, 0.05);
        Assert.True(ui.BtnsPanel.ActiveSelf);
        Assert.Equal("Holy Water", ui.powerupWidget!.Text);

        ui.takeButton!.Press();
        ui.leaveButton!.Press();
        Assert.Equal((1, 1), (takes, leaves));

        ui.Hide();
        ui.Show();
        ui.takeButton.OnClick.Invoke();
        Assert.Equal(2, takes);
        ui.Hide();
        // Invoking a hidden panel's button must leave the count at 2.
        ui.takeButton.OnClick.Invoke();
        Assert.Equal(2, takes);
        Assert.False(ui.BtnsPanel.ActiveSelf);
    }
}
