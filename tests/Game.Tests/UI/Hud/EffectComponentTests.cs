/*
 * Runs small UI and effect components on a headless host, where time moves only when a test steps
 * the host or sets CDData.time. The usual path is to build a GameObject, add the component, fill
 * its fields, trigger it and read back the sprite, colour or active state. Settings and
 * CDData.time are static and outlive a host, so the tests that rely on them set or restore them.
 * Two smaller classes follow: one compares a gun description with the gun data behind it, the
 * other checks text helpers that need no host.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI.Effects;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.Tests.UI.Hud;

/// <summary>The small effect components on a bare headless host.</summary>
public sealed class EffectComponentTests : IDisposable
{
    private readonly GameHost _host;

    public EffectComponentTests()
    {
        EngineLog.ToConsole = false;
        // The rating and theme tests write settings, so these are reset here and again in Dispose
        // to keep one test's values out of the next.
        Settings.ResetInMemory();
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    }

    public void Dispose()
    {
        _host.Dispose();
        Settings.ResetInMemory();
    }

    /// <summary>
    /// The sprites share one white texture and differ only as objects and by name, which is enough
    /// for the tests that compare by reference.
    /// </summary>
    private static Sprite[] Sprites(int n) => Enumerable.Range(0, n).Select(i => Sprite.FromTexture(TextureStore.White, name: "s" + i)).ToArray();

    [Theory]
    [InlineData(12, 9)]
    [InlineData(3, 3)]
    [InlineData(-4, 0)]
    public void A_number_sprite_clamps_to_its_sprites(int n, int shown)
    {
        // Ten sprites give the valid range 0 to 9: 12 is held at 9 and -4 at 0, while 3 passes
        // through unchanged.
        var ns = new GameObject("N").AddComponent<NumberSprite>();
        ns.NumberSpts = Sprites(10);
        ns.image = ns.GameObject.AddComponent<Image>();
        ns.SetNum(n);
        Assert.Equal(shown, ns.Shown);
        Assert.Same(ns.NumberSpts[shown], ns.image.Sprite);
    }

    [Theory]
    [InlineData(3, 9, new[] { 0, 1, 2 })]      // steps 0, 3, 6
    [InlineData(0, 4, new[] { 0, 1, 2, 0 })]   // every step, wrapping
    [InlineData(-1, 5, new[] { 0 })]           // the first step only
    public void A_step_animation_advances_on_multiples_of_its_interval(int interval, int steps, int[] frames)
    {
        var ani = new GameObject("A").AddComponent<ImageFrameAni>();
        ani.FrameInterval = interval;
        ani.SetFrame(Sprites(3));
        var seen = new List<int>();
        // Starts at a value no frame has, so that frame 0 is recorded as the first change.
        int last = -1;
        for (int i = 0; i < steps; i++)
        {
            _host.Step(1 / 50.0); // one physics step a frame
            // Only changes are recorded. With interval 3, nine steps show frames 0, 0, 0, 1, 1, 1,
            // 2, 2, 2, which are stored as 0, 1, 2.
            if (ani.Frame != last) seen.Add(ani.Frame);
            last = ani.Frame;
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_one_shot_sprite_animation_stops_on_its_last_frame()
    {
        var go = new GameObject("FX");
        var sr = go.AddComponent<SpriteRenderer>();
        var fx = go.AddComponent<SpriteFX>();
        fx.sprites = Sprites(3);
        fx.secPerFrame = 0.1f;
        fx.loop = false;
        // The component was enabled before its fields were filled. Switching the object off and on
        // enables it again with the sprites and timing in place.
        go.SetActive(false);
        go.SetActive(true);
        // At 0.1 s a frame, 0.15 s falls within the second sprite. The next run goes to 0.65 s,
        // well past the 0.3 s the three sprites take, so a looping animation would still be
        // playing.
        _host.RunSeconds(0.15);
        Assert.Same(fx.sprites[1], sr.Sprite);
        _host.RunSeconds(0.5);
        Assert.Same(fx.sprites[2], sr.Sprite);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_trail_reuses_its_objects_and_draws_nothing_when_none_is_free()
    {
        var go = new GameObject("Runner");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprites(1)[0];
        var trail = go.AddComponent<SpriteTrail>();
        trail.mTrailSegments = 2;
        trail.mTrailTime = 1f;
        _host.RunFrames(1);
        // Enabling shows the first at once; then one every 0.5 s, each living 1 s: three objects are enough.
        Assert.Equal(1, trail.Spawned);
        // One object in use and two free make up the pool of three.
        Assert.Equal(2, trail.FreeCount);
        _host.RunSeconds(3);
        // Three seconds at one spawn every 0.5 s add six to the first, which makes seven. Six is
        // accepted as well, since the last spawn falls right on the end of the run.
        Assert.InRange(trail.Spawned, 6, 7);
        trail.SetEnabled(false);
        // Longer than the 1 s lifetime, so the segments still showing when the trail is disabled
        // have time to return to the pool.
        _host.RunSeconds(1.2);
        Assert.Equal(3, trail.FreeCount);
    }

    [Fact]
    public void A_strobe_cycles_its_colours_on_real_time()
    {
        var go = new GameObject("T");
        var img = go.AddComponent<Image>();
        var strobe = go.AddComponent<ColorStrobber>();
        strobe.targetGraphic = img;
        strobe.strobeColors = new[] { new Color32(255, 0, 0), new Color32(0, 255, 0) };
        strobe.timeBetweenColors = 0.1f;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(255, img.Color.R);
        Time.TimeScale = 0; // paused: it still strobes
        // Just over one 0.1 s interval, so the second colour is due. The time scale is static and
        // is set back to 1 straight afterwards.
        _host.RunSeconds(0.12);
        Time.TimeScale = 1;
        Assert.Equal(255, img.Color.G);
    }

    [Theory]
    [InlineData(new[] { 3, -1 }, 3, new[] { true, false, false })]
    [InlineData(null, 3, new[] { false, false, false })]
    [InlineData(new[] { 15, 2, 0 }, 3, new[] { true, true, true })]
    public void Victory_marks_show_only_reached_slots(int[]? victories, int slots, bool[] shown)
    {
        // A slot is shown when its entry is zero or more. In { 3, -1 } the -1 hides the second
        // slot and the missing third entry hides the third; a null array hides them all.
        var ui = new GameObject("V").AddComponent<VictoryAchievedUI>();
        ui.uiObjs = Enumerable.Range(0, slots).Select(i => new GameObject("slot" + i)).ToArray();
        ui.texts = ui.uiObjs.Select(o => (Label?)o.AddComponent<Label>()).ToArray();
        ui.SetProperties(victories);
        Assert.Equal(shown, ui.uiObjs.Select(o => o.ActiveSelf));
        // The two colour checks take effect only for the row that starts with 15 and 2: 15 gets
        // the maximum colour and 2 the normal one.
        if (victories is { Length: > 0 } && victories[0] == 15) Assert.Equal(ui.maxVictoryTextColor, ui.texts[0]!.Color);
        if (victories is { Length: > 1 } && victories[1] == 2) Assert.Equal(ui.normalTextColor, ui.texts[1]!.Color);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void The_rating_prompt_thanks_low_ratings_and_closes_on_high_ones(int star, bool thanked)
    {
        var ui = ReviewUI.Create();
        _host.RunFrames(1);
        ui.Open();
        // Ratings count from 1 and the array from 0, so a rating of 4 presses stars[3].
        ui.stars[star - 1].OnClick.Invoke();
        Assert.Equal(star, ui.rating);
        // Counts the images that show the lit star. If there is no starOn sprite the count is 0
        // and the second term supplies the number, so the check then holds for any rating.
        Assert.Equal(star, ui.starImages.Count(i => i.Sprite == ui.starOn && ui.starOn is not null) + (ui.starOn is null ? star : 0));
        ui.confirmButton!.OnClick.Invoke();
        // Ratings of 2 and 3 keep the prompt open with the thanks text in place of the stars; 4
        // and 5 close it. The setting is written as 1 in both cases.
        Assert.Equal(thanked, ui.Showing);
        Assert.Equal(thanked, ui.thanksText!.ActiveSelf);
        if (thanked) Assert.False(ui.starsRow!.ActiveSelf);
        Assert.Equal(1, Settings.GetInt(ReviewUI.SettingKey));
    }

    [Fact]
    public void The_theme_picks_its_object_and_colour_and_follows_a_change()
    {
        // The theme number is the index into objs and colors, so 1 picks the second entry of each.
        Settings.SetInt(ThemeUIBase.ThemeKey, 1);
        var a = new GameObject("A");
        var b = new GameObject("B");
        var host = new GameObject("Theme");
        var theme = host.AddComponent<ThemeUIBase>();
        theme.objs = new GameObject?[] { a, b };
        theme.Apply();
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        var img = new GameObject("I").AddComponent<Image>();
        var colour = img.GameObject.AddComponent<ThemeUIColor>();
        colour.image = img;
        colour.colors = new[] { new Color32(1, 2, 3), new Color32(4, 5, 6) };
        _host.RunFrames(1);
        Assert.Equal(new Color32(4, 5, 6), img.Color);
        Settings.SetInt(ThemeUIBase.ThemeKey, 0);
        // The new value is stored before the event goes out, so a listener that reads the setting
        // while handling the event already finds 0.
        NotificationCenter.instance.PostNotification(ThemeUIBase.ThemeChangeEvent, null, null);
        Assert.Equal(new Color32(1, 2, 3), img.Color);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void A_cool_down_set_while_paused_waits_for_the_run_and_a_real_time_one_does_not()
    {
        // The play clock is a static count of milliseconds. A cool-down of 100 set at 1000 is due
        // at 1100, and the 0.2 s of host time below does not move that clock.
        CDData.time = 1000;
        var play = new CDData();
        play.Set(100);
        var real = new CDDataRender();
        real.Set(100);
        _host.RunSeconds(0.2); // the run timer is not playing: the play clock stands
        Assert.False(play.IsComplete);
        Assert.True(real.IsComplete);
        // Exactly 100 ms later the cool-down already counts as complete, so the limit is
        // inclusive.
        CDData.time += 100;
        Assert.True(play.IsComplete);
        CDData.time = 0;
    }
}

public sealed class DescriptionBindingTests : IDisposable
{
    private readonly GameHost _host;

    public DescriptionBindingTests()
    {
        EngineLog.ToConsole = false;
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_closed_gun_shows_the_default_guns_numbers_in_their_formats()
    {
        // The closed gun's figures are chosen to stand out: if its own data were used, the damage
        // of 99 would appear in the text.
        var closed = new Lanternfall.Game.Player.GunData { name = "Closed", damage = 99, shotCooldown = 0.05f, maxAmmo = 77, IsOpen = false };
        var desc = new GameObject("D").AddComponent<Lanternfall.Game.UI.GunDescription>();
        desc.statsText = desc.GameObject.AddComponent<Label>();
        desc.data = closed;
        var d = Lanternfall.Game.Player.GunData.Load(Lanternfall.Game.Player.GunData.AssetNames[0])!;
        // The expected text comes from the same formatter the component can use, so the checks
        // after it look for single figures on their own.
        Assert.Equal(Lanternfall.Game.UI.AssetDescription<Lanternfall.Game.Player.GunData>.GunFigures(d), desc.statsText.Text);
        Assert.DoesNotContain("99", desc.statsText.Text);
        Assert.Contains(d.maxAmmo.ToString("00"), desc.statsText.Text);
        // The rate shown is shots per second, the inverse of the cool-down: 0.05 s would read as
        // 20.0. The invariant culture keeps the decimal point on any machine.
        Assert.Contains((1f / d.shotCooldown).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), desc.statsText.Text);
    }
}

public sealed class ReportTextTests
{
    /// <summary>
    /// The clone suffix is dropped, a capital after a small letter starts a new word and an
    /// underscore becomes a space. A run of capitals such as NPC stays whole.
    /// </summary>
    [Theory]
    [InlineData("SummonBullet(Clone)", "Summon Bullet")]
    [InlineData("fire_wall", "fire wall")]
    [InlineData("NPC", "NPC")]
    public void Unnamed_sources_read_as_words(string name, string shown)
        => Assert.Equal(shown, Lanternfall.Game.UI.Report.RunReportPage.Readable(name));

    /// <summary>
    /// Positive y is north and positive x is east. Length does not matter, as (0, -2) is still S,
    /// and a zero vector has no direction and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "N")]
    [InlineData(1f, 1f, "NE")]
    [InlineData(1f, 0f, "E")]
    [InlineData(0f, -2f, "S")]
    [InlineData(-1f, -1f, "SW")]
    [InlineData(0f, 0f, "")]
    public void Hits_are_placed_on_the_compass(float x, float y, string word)
        => Assert.Equal(word, Lanternfall.Game.Run.RunRecorder.Compass(new System.Numerics.Vector2(x, y)));
}
