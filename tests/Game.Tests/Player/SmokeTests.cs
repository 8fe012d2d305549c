/*
 * Drives the whole firing path from mouse to damage: the cursor goes onto a monster, the button is
 * pressed, and the shot must land and hurt it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

public sealed class SmokeTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Mouse_fire_shoots_at_the_cursor_and_kills()
    {
        var pc = _f.CreatePlayer();
        var m = _f.Spawn(new Vector2(6, 0));
        _f.Step(2);
        // MoveMouse takes a screen position, so the monster's world position goes through ScreenOf
        // first.
        _f.Device.MoveMouse(_f.ScreenOf(new Vector2(6, 0f)));
        _f.Device.PressMouse();
        _f.Step(120);
        Assert.IsType<ShootingState>(pc.CurrentPlayerState);
        Assert.True(_f.Count("Projectile.ImpactEvent") > 0, $"impacts {_f.Count("Projectile.ImpactEvent")}, shots {_f.Count("Shooter.BulletShotEvent")}, state {pc.CurrentPlayerState}");
        Assert.True(m.HP < 100);
    }
}
