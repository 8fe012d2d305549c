/*
 * Checks how camera shakes move, end, switch off and reach the camera. Some tests step a shake by
 * hand through Record, which gives exact samples at a chosen time step. The others add it to the
 * host as a system and run whole frames, so the host advances it and the main camera receives its
 * offset. The host is built in the constructor and disposed after each test, because xUnit makes a
 * new instance per test.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Engine.Tests.Tweening;

public class CameraShakeTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameHost _host;

    public CameraShakeTests()
    {
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 7 });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Advances before sampling, so the first entry is the state after one step, not the resting
    /// state. Offset goes into X and Y and rotation into Z, which lets the tests compare whole
    /// lists. The shake keeps its progress, so a second call continues where the first stopped.
    /// </summary>
    private static List<Vector3> Record(CameraShake shake, int frames, float dt = (float)Frame)
    {
        var samples = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            shake.Advance(dt);
            samples.Add(new Vector3(shake.Offset, shake.Rotation));
        }
        return samples;
    }

    [Fact]
    public void The_short_shake_swings_within_its_strength_and_settles_after_its_bounces()
    {
        var shake = new CameraShake(seed: 3);
        shake.ShakeShort2D(new Vector2(0.3f, 0.3f), 2f);
        var s = Record(shake, 11); // 5 bounces at 25 per second: 0.2 s
        Assert.Contains(s, v => new Vector2(v.X, v.Y).Length() > 0.1f);
        // The limit holds per axis, so the offset's length may exceed 0.3, up to about 0.42 on the
        // diagonal.
        Assert.All(s, v => Assert.True(MathF.Abs(v.X) <= 0.3f && MathF.Abs(v.Y) <= 0.3f && MathF.Abs(v.Z) <= 2f));
        Assert.Contains(s, v => v.Z > 0);
        Assert.Contains(s, v => v.Z < 0); // it swings both ways
        // Thirteen steps make 0.217 s, just past the 0.2 s end, whereas the eleven above stop at
        // 0.183 s.
        Record(shake, 2);
        Assert.Equal(Vector2.Zero, shake.Offset);
        Assert.Equal(0, shake.ActiveCount);
    }

    [Fact]
    public void The_explosion_shake_lasts_half_a_second_and_fades()
    {
        var shake = new CameraShake(seed: 3);
        shake.ShakeExplosion2D(new Vector2(0.5f, 0.4f), 5f);
        var s = Record(shake, 29); // up to 0.483 s
        Assert.All(s, v => Assert.True(MathF.Abs(v.X) <= 0.5f && MathF.Abs(v.Y) <= 0.4f && MathF.Abs(v.Z) <= 5f));
        float early = s.Take(10).Max(v => MathF.Abs(v.X) + MathF.Abs(v.Y));
        // Compares the last seven samples, 0.383 s to 0.483 s, with the first ten. Peaks are used
        // because a swinging value can pass through zero at any strength.
        float late = s.Skip(22).Max(v => MathF.Abs(v.X) + MathF.Abs(v.Y));
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
        Assert.Equal(1, shake.ActiveCount);
        // 31 steps make 0.517 s, past the half second.
        Record(shake, 2);
        Assert.Equal(0, shake.ActiveCount);
        Assert.Equal(0f, shake.Rotation);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        var a = new CameraShake(seed: 11);
        var b = new CameraShake(seed: 11);
        var c = new CameraShake(seed: 12);
        foreach (var s in new[] { a, b, c }) s.ShakeExplosion2D(Vector2.One, 3f);
        Assert.Equal(Record(a, 20), Record(b, 20));
        Assert.NotEqual(Record(a, 5), Record(c, 5));
    }

    [Fact]
    public void The_switch_stops_shakes_and_follows_the_stored_option()
    {
        var shake = _host.AddSystem(new CameraShake());
        shake.ShakeExplosion2D(Vector2.One, 1f);
        _host.RunFrames(3, Frame);
        Assert.NotEqual(Vector2.Zero, shake.Offset);
        shake.Enabled = false;
        // No frame runs in between, so switching off must clear the offset at once.
        Assert.Equal(Vector2.Zero, shake.Offset);
        shake.ShakeShort2D(Vector2.One, 1f);
        Assert.Equal(0, shake.ActiveCount);

        // Writing the stored option must reach the running service immediately, again without a
        // frame.
        Settings.SetInt(CameraShake.SettingKey, 1);
        Assert.True(shake.Enabled);
        Settings.SetInt(CameraShake.SettingKey, 0);
        Assert.False(shake.Enabled);
        // A new service reads the stored option.
        Assert.False(new CameraShake().Enabled);
    }

    [Fact]
    public void Shakes_move_the_main_camera_and_give_it_back()
    {
        var shake = _host.AddSystem(new CameraShake());
        var cam = new GameObject("camera").AddComponent<Camera>();
        _host.RunFrames(1, Frame);
        shake.ShakeShort2D(new Vector2(1, 1), 0f);
        _host.RunFrames(2, Frame);
        Assert.NotEqual(Vector2.Zero, cam.ExtraOffset);
        Assert.Equal(shake.Offset, cam.ExtraOffset);
        // 22 frames since the start, 0.37 s, outlast the 0.2 s shake, so the camera must have its
        // zero offset back.
        _host.RunFrames(20, Frame);
        Assert.Equal(Vector2.Zero, cam.ExtraOffset);
        cam.ExtraOffset = new Vector2(3, 0); // someone else's offset is left alone once shaking is over
        _host.RunFrames(2, Frame);
        Assert.Equal(new Vector2(3, 0), cam.ExtraOffset);
    }

    [Fact]
    public void Shakes_run_through_a_pause_on_real_time()
    {
        var shake = _host.AddSystem(new CameraShake());
        shake.ShakeExplosion2D(Vector2.One, 1f);
        Time.TimeScale = 0;
        // 40 frames are 0.67 s of real time, longer than the half-second explosion. On scaled time
        // the shake would never advance and would still be active.
        _host.RunFrames(40, Frame);
        Assert.Equal(0, shake.ActiveCount);
    }
}
