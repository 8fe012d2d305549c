/*
 * Checks sprite animation on monsters and the affix icons shown above a boss. Animation advances
 * on the fixed physics step, so the tests step the host by Time.FixedDeltaTime and write down the
 * sprite name after each step, which turns timing into a readable list. Both classes build their
 * object from a prefab and switch it off and on to imitate a trip through the pool. Each test has
 * its own host, which Dispose shuts down.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class MonsterAniTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private static readonly Texture Tex = TextureStore.Create(8, 1, "frames");
    /// <summary>
    /// Sprite number i is named "s" + i, so the expected strings below can be read as frame
    /// indices.
    /// </summary>
    private static readonly Sprite[] S = Enumerable.Range(0, 8).Select(i => new Sprite(Tex, new RectInt(i, 0, 1, 1), name: "s" + i)).ToArray();

    public void Dispose() => _host.Dispose();

    private static MonsterAni Ani(params AniData[] datas)
    {
        var go = EngineObject.Instantiate(new Prefab("monster", g =>
        {
            g.AddComponent<SpriteRenderer>();
            // The animations are assigned while the prefab is built, so they are in place before
            // the instance takes its first step.
            g.AddComponent<MonsterAni>().datas = datas;
        }));
        return go.GetComponent<MonsterAni>()!;
    }

    private static AniData Data(AniType type, int interval, bool loop, params int[] sprites)
        => new() { type = type, FrameInterval = interval, isLoop = loop, aniSpts = sprites.Select(i => S[i]).ToArray() };

    private List<string> Shown(MonsterAni ani, int steps)
    {
        var names = new List<string>();
        var sr = ani.spriteRenderer!;
        for (int i = 0; i < steps; i++)
        {
            // One host step of this length is one animation tick, and the sprite is read after it.
            // A dash stands for no sprite.
            _host.Step(Time.FixedDeltaTime);
            names.Add(sr.Sprite?.Name ?? "-");
        }
        return names;
    }

    [Fact]
    public void A_looping_animation_shows_each_sprite_for_its_interval_of_physics_steps_and_wraps()
    {
        var ani = Ani(Data(AniType.Walk, 2, true, 0, 1, 2));
        // An interval of 2 shows each sprite twice, so a pass takes 6 steps. Step 7 is already s0:
        // a loop wraps without the extra step a hand-over costs.
        Assert.Equal("s0 s0 s1 s1 s2 s2 s0 s0".Split(' '), Shown(ani, 8));
    }

    [Fact]
    public void A_one_shot_hands_over_to_its_next_animation_after_its_last_sprite()
    {
        var walk = Data(AniType.Walk, 1, true, 0, 1);
        var windup = Data(AniType.Windup, 1, false, 5, 6);
        windup.next = AniType.Walk;
        var ani = Ani(walk, windup);
        _host.Step(Time.FixedDeltaTime);
        ani.Play(AniType.Windup);
        // The step that runs past the end only switches; the next animation starts drawing one step later.
        Assert.Equal("s5 s6 s6 s0 s1 s0".Split(' '), Shown(ani, 6));
        Assert.Same(walk, ani.Current);
    }

    [Fact]
    public void Asking_for_a_missing_type_keeps_the_current_animation_running()
    {
        var walk = Data(AniType.Walk, 1, true, 0, 1, 2);
        var ani = Ani(walk);
        Shown(ani, 2);
        // Neither call finds a matching animation. The next sprite is s2, so the walk has not been
        // restarted either.
        ani.Play(AniType.Special);
        ani.Play(AniType.None);
        Assert.Same(walk, ani.Current);
        Assert.Equal(new[] { "s2" }, Shown(ani, 1));
    }

    [Fact]
    public void Stop_and_disable_rewind_and_enable_plays_the_enable_type_again()
    {
        var ani = Ani(Data(AniType.Walk, 1, true, 0, 1, 2), Data(AniType.Idle, 1, true, 7));
        Shown(ani, 2);
        ani.Stop();
        // An index of -1 means no sprite has been drawn yet, so the next play begins with the
        // first one.
        Assert.Equal((false, -1, 0), (ani.OnPlay, ani._sptIndex, ani._frames));
        // Stopping rewinds the counters but leaves the last drawn sprite, s1, on screen.
        Assert.Equal(new[] { "s1" }, Shown(ani, 1));

        ani.EnableAniType = AniType.Idle;
        ani.GameObject.SetActive(false);
        ani.GameObject.SetActive(true);
        Assert.Equal(new[] { "s7" }, Shown(ani, 1));
    }

    /// <summary>
    /// Midnight on 18 October is still outside and one o'clock is inside; 1 November counts until
    /// its end. The last row shows that the year is part of the window, so the costume does not
    /// return each autumn.
    /// </summary>
    [Theory]
    [InlineData(2022, 10, 18, 0, false)]
    [InlineData(2022, 10, 18, 1, true)]
    [InlineData(2022, 11, 1, 23, true)]
    [InlineData(2022, 11, 2, 0, false)]
    [InlineData(2026, 10, 25, 12, false)]
    public void The_seasonal_costume_is_worn_strictly_inside_its_window(int y, int m, int d, int h, bool costume)
    {
        // The clock must be set before the monster is created, because the costume is chosen when
        // its first animation starts.
        GameClock.Provider = new Lanternfall.Game.Tests.Save.FixedTimeProvider(new DateTimeOffset(y, m, d, h, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        var ani = Ani(Data(AniType.Walk, 1, true, 0), Data(AniType.Hallowmas, 1, true, 4));
        Assert.Equal(costume ? AniType.Hallowmas : AniType.Walk, ani.Current!.type);
    }
}

public sealed class AffixTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    private static Affix Boss()
    {
        var icon = new Prefab("icon", g => g.AddComponent<SpriteRenderer>());
        var go = EngineObject.Instantiate(new Prefab("boss", g =>
        {
            var parent = new GameObject("icons");
            parent.Transform.SetParent(g.Transform, false);
            var a = g.AddComponent<Affix>();
            a.iconParent = parent.Transform;
            a.iconTemplate = icon;
            var tex = TextureStore.Create(2, 1, "icons");
            // Thunder is left out of this table on purpose of the row test, which adds it to see
            // an affix without a configured icon.
            a.AffixeConfig = new[]
            {
                new AffixeConfig { EAffix = EnumAffix.Fire, icon = new Sprite(tex, new RectInt(0, 0, 1, 1), name: "fire") },
                new AffixeConfig { EAffix = EnumAffix.Ice, icon = new Sprite(tex, new RectInt(1, 0, 1, 1), name: "ice") },
            };
        }));
        return go.GetComponent<Affix>()!;
    }

    [Fact]
    public void Icons_are_laid_out_as_a_centred_row_with_their_sprites()
    {
        var a = Boss();
        a.AddAffixe(EnumAffix.Fire);
        Assert.Equal(0f, a.iconParent!.GetChild(0).LocalPosition.X);
        a.AddAffixe(EnumAffix.Ice);
        a.AddAffixe(EnumAffix.Thunder);
        var xs = Enumerable.Range(0, 3).Select(i => a.iconParent.GetChild(i).LocalPosition.X);
        // Icons are 1.5 apart and centred on 0: three give -1.5, 0 and 1.5. The first sat at 0
        // when it was alone, so adding an affix moves the earlier icons too.
        Assert.Equal(new[] { -1.5f, 0f, 1.5f }, xs);
        var sprites = Enumerable.Range(0, 3).Select(i => a.iconParent.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        // An affix without a configured sprite still takes its place in the row, only with an
        // empty renderer.
        Assert.Equal(new[] { "fire", "ice", null }, sprites);
        Assert.Equal(new Vector3(1, 1, 0), a.iconParent.GetChild(0).LocalScale);
        Assert.True(a.IsHave(EnumAffix.Ice));
        Assert.False(a.IsHave(EnumAffix.BulletDamageReduction));
    }

    [Fact]
    public void A_released_boss_comes_back_without_affixes_or_icons()
    {
        var a = Boss();
        a.AddAffixe(EnumAffix.Fire);
        a.AddAffixe(EnumAffix.Ice);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Empty(a.AffixeList);
        // The icons must be gone as soon as the object is active again, before any step has run.
        Assert.Equal(0, a.iconParent!.ChildCount);
        _host.Step(0.02);
        a.AddAffixe(EnumAffix.Ice);
        // A single icon at 0 shows that the two from the previous life no longer count towards the
        // width of the row.
        Assert.Equal(0f, a.iconParent.GetChild(0).LocalPosition.X);
    }
}
