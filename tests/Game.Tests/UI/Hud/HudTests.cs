/*
 * Tests the row of hearts and the white flash on a hit, with a headless host and a play clock
 * moved by hand. The heart tests give HealthUI two templates, then send it a maximum and current
 * health and read the row back as a string of F and E. The flash tests set CDData.time to an exact
 * millisecond and run a frame so that FlashSprite can react. The maximum is sent before the health
 * in each heart test, so the row has its size when the hearts are filled.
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

/// <summary>The heart row and the hit flash, on a bare headless host.</summary>
public sealed class HudTests : IDisposable
{
    private readonly GameHost _host;

    public HudTests()
    {
        EngineLog.ToConsole = false;
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        // The play clock is static, so a value left by an earlier test would shift the millisecond
        // marks used below.
        CDData.time = 0;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Reads the kind of a heart from the start of its name, so hearts made from a template must
    /// keep its name in front. Anything that does not begin with HeartFull counts as empty.
    /// </summary>
    private static string Row(HealthUI ui) => string.Concat(ui.hearts.Select(h => h.Name.StartsWith("HeartFull", StringComparison.Ordinal) ? 'F' : 'E'));

    [Theory]
    [InlineData(3, 5, "FFFEE")]
    [InlineData(5, 5, "FFFFF")]
    [InlineData(0, 3, "EEE")]
    [InlineData(7, 4, "FFFF")] // never more hearts than the maximum
    public void The_heart_row_is_the_full_hearts_then_the_empty_ones(int hp, int max, string row)
    {
        var ui = new GameObject("Hearts").AddComponent<HealthUI>();
        // The templates need no image here, because Row looks at names alone.
        ui.fullHeart = HealthUI.HeartTemplate("HeartFull", null);
        ui.emptyHeart = HealthUI.HeartTemplate("HeartEmpty", null);
        ui.OnMaxHPChanged(max);
        ui.OnHpChanged(hp);
        Assert.Equal(row, Row(ui));
    }

    [Fact]
    public void Healing_rebuilds_the_row_and_the_old_hearts_go()
    {
        var ui = new GameObject("Hearts").AddComponent<HealthUI>();
        ui.fullHeart = HealthUI.HeartTemplate("HeartFull", null);
        ui.emptyHeart = HealthUI.HeartTemplate("HeartEmpty", null);
        ui.OnMaxHPChanged(5);
        ui.OnHpChanged(3);
        // Copies the list, as the next call may change ui.hearts itself.
        var old = ui.hearts.ToList();
        ui.OnHpChanged(4);
        Assert.Equal("FFFFE", Row(ui));
        // Gives objects marked for destruction a frame to go before the children are counted.
        _host.RunFrames(1);
        // No heart of the old row is left beside the new one: each is in the row or gone.
        Assert.All(old, h => Assert.True(h.IsDestroyed || ui.hearts.Contains(h)));
        // Five children for a maximum of 5 means no spare or replaced heart is still attached.
        Assert.Equal(5, ui.Transform.ChildCount);
        Assert.All(ui.hearts, h => Assert.True(h.ActiveSelf));
    }

    [Fact]
    public void Hits_and_heals_switch_the_hearts_without_allocating()
    {
        var ui = new GameObject("Hearts").AddComponent<HealthUI>();
        ui.fullHeart = HealthUI.HeartTemplate("HeartFull", Sprite.FromTexture(TextureStore.White, name: "full"));
        ui.emptyHeart = HealthUI.HeartTemplate("HeartEmpty", Sprite.FromTexture(TextureStore.White, name: "empty"));
        ui.OnMaxHPChanged(6);
        // Showing 2 and then 6 full hearts does the first-time work before the measurement starts,
        // so the reading covers only switching.
        ui.OnHpChanged(2);
        ui.OnHpChanged(6);
        _host.RunFrames(1);
        // The counter covers the current thread alone, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Walks the health down to 0 and back up to 6, so each place changes kind in both
        // directions, then stops at 3 for the row check.
        for (int hp = 5; hp >= 0; hp--) ui.OnHpChanged(hp);
        for (int hp = 1; hp <= 6; hp++) ui.OnHpChanged(hp);
        ui.OnHpChanged(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("FFFEEE", Row(ui));
        // Each heart shows its own kind's image.
        Assert.All(ui.hearts, h => Assert.Equal(h.Name.StartsWith("HeartFull", StringComparison.Ordinal) ? "full" : "empty", h.GetComponent<Image>()!.Sprite!.Name));
    }

    [Theory]
    [InlineData(8, 5, 3, "FFF")] // the maximum falls below the hearts shown
    [InlineData(3, 2, 6, "FFEEEE")] // it grows past the places made so far
    public void A_new_maximum_leaves_exactly_its_hearts(int first, int hp, int max, string row)
    {
        var ui = new GameObject("Hearts").AddComponent<HealthUI>();
        ui.fullHeart = HealthUI.HeartTemplate("HeartFull", null);
        ui.emptyHeart = HealthUI.HeartTemplate("HeartEmpty", null);
        ui.OnMaxHPChanged(first);
        ui.OnHpChanged(hp);
        // The health is not sent again, so the row must be rebuilt from the value already known: 5
        // health under a maximum of 3 gives three full hearts, and 2 under 6 gives two full and
        // four empty.
        ui.OnMaxHPChanged(max);
        Assert.Equal(row, Row(ui));
        _host.RunFrames(1);
        Assert.Equal(max, ui.Transform.ChildCount);
    }

    [Fact]
    public void A_flash_during_a_flash_neither_extends_nor_restarts_it()
    {
        var go = new GameObject("Monster");
        var sr = go.AddComponent<SpriteRenderer>();
        var flash = go.AddComponent<FlashSprite>();
        // In seconds, while CDData.time counts milliseconds, so a flash that starts at 0 ends at
        // 100.
        flash.duration = 0.1f;
        Assert.False(flash.Enabled); // idle: the cool-down of length −1 reads as done

        flash.Flash();
        Assert.Equal(SpriteMaterial.FlashWhite, sr.Material);
        // A second flash at 60 would end at 160 if it restarted the first. The checks at 99 and
        // 100 show that the first end time stands.
        CDData.time = 60;
        flash.Flash(); // dropped
        // The counter rises only for a flash that was started, so the dropped call leaves it at 1.
        Assert.Equal(1, flash.FlashCount);
        CDData.time = 99;
        _host.RunFrames(1);
        Assert.Equal(SpriteMaterial.FlashWhite, sr.Material);
        CDData.time = 100; // 100 ms after the first flash, not after the second
        _host.RunFrames(1);
        Assert.Equal(SpriteMaterial.Default, sr.Material);
        Assert.False(flash.Enabled);

        flash.Flash();
        Assert.Equal(2, flash.FlashCount);
        go.SetActive(false); // a monster back in its pool stops flashing at once
        Assert.Equal(SpriteMaterial.Default, sr.Material);
    }

    [Fact]
    public void A_flash_with_an_overlay_shows_the_copy_and_leaves_the_base_alone()
    {
        var go = new GameObject("Monster");
        var sr = go.AddComponent<SpriteRenderer>();
        var overlayGo = new GameObject("Overlay");
        overlayGo.Transform.SetParent(go.Transform, false);
        var overlay = overlayGo.AddComponent<SpriteRenderer>();
        // Starts hidden, so that finding it enabled later shows that Flash switched it on.
        overlay.Enabled = false;
        var flash = go.AddComponent<FlashSprite>();
        flash.baseSpt = sr;
        flash.sprite = overlay;
        flash.Flash();
        Assert.True(overlay.Enabled);
        Assert.Equal(SpriteMaterial.Default, sr.Material);
        // Far beyond the flash's length; the frame after it lets the component hide the overlay.
        CDData.time = 1000;
        _host.RunFrames(1);
        Assert.False(overlay.Enabled);
    }

    [Fact]
    public void The_flash_option_turns_hit_flashes_off()
    {
        Settings.SetInt(FeedbackSettings.FlashKey, 0);
        var go = new GameObject("Monster");
        var sr = go.AddComponent<SpriteRenderer>();
        var flash = go.AddComponent<FlashSprite>();
        flash.Flash();
        Assert.Equal(SpriteMaterial.Default, sr.Material);
        // A count of 0 shows that the flash was refused, not merely drawn without a visible
        // change.
        Assert.Equal(0, flash.FlashCount);
    }
}
