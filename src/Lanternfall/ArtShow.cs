/*
 * Builds a still battle picture out of real scene objects, fixed in layout so that screenshots of
 * it can be compared. Build runs once: it sets up camera, ground and player first, because the
 * camera target, the gun, the lantern glow and the darkness hang on the player's transform, then
 * places the rest through the Actor, Prop, Overlay and Glow helpers. Actor hands back its object
 * so that Build can still change the flip, material or sorting layer. After that only components
 * work from frame to frame: Flyer moves the bullets, Darkness queues the dark around the player
 * and HudSample draws the screen-space layer.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall;

/// <summary>A still life of the game's art in motion, for screenshots: everything a battle draws, in one place.</summary>
internal static class ArtShow
{
    public static void Build(string? tile, int referenceHeight)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // Zero or a negative height leaves the camera's own reference height in place.
        if (referenceHeight > 0) cam.ReferenceHeight = referenceHeight;
        cam.Background = new Color32(8, 7, 12);

        var ground = new GameObject("Ground");
        var gsr = ground.AddComponent<SpriteRenderer>();
        // A null, empty or unknown tile name falls back to the forest tile, so a filter meant for
        // the atlas scene still gives a ground here.
        gsr.Sprite = GameSprites.Get(tile is { Length: > 0 } && GameSprites.TryGet(tile, out _) ? tile : "tile_forest");
        gsr.DrawMode = SpriteDrawMode.Tiled;
        gsr.Size = new Vector2(64, 64);
        gsr.SortingLayer = SortingLayers.Ground;

        var player = Actor("Player", "char_shana_run", new Vector2(0, 0), 10f);
        cam.Target = player.Transform;
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(player.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.45f, 0.45f, 0);
        var gunSr = gun.AddComponent<SpriteRenderer>();
        gunSr.Sprite = GameSprites.Get("gun_revolver");
        gunSr.SortingOrder = 1;
        // Cancels the gun's local height of 0.45, so the gun sorts at the player's own y and the
        // sorting order of 1 decides between the two.
        gunSr.SortOffsetY = -0.45f;

        // Other characters standing around the player.
        string[] chars = { "diamond", "hina", "scarlett", "spark", "lilith", "abby", "luna", "yuki" };
        for (int i = 0; i < chars.Length; i++)
        {
            // The remainder by 3 picks both clip and speed: 0 is idle at 3 fps, 1 walk and 2 run
            // at 8 fps. For i = 4 that is "char_lilith_walk" at x = -11 + 6.4 = -4.6. The clip
            // name is put together here, so a new entry in chars needs a sprite clip for the pose
            // its index selects.
            var a = Actor(chars[i], $"char_{chars[i]}_{(i % 3 == 0 ? "idle" : i % 3 == 1 ? "walk" : "run")}", new Vector2(-11 + i * 1.6f, -6.5f), i % 3 == 0 ? 3f : 8f);
            a.GetComponent<SpriteRenderer>()!.FlipX = i % 2 == 1;
        }

        // Monsters closing in from every side; a few elites and the bosses at the back.
        var kinds = MonsterPainter.Kinds;
        for (int i = 0; i < 26; i++)
        {
            // Wraps around the painter's list, so the 26 places are filled whatever the number of
            // kinds.
            var (kind, _, _, _, _) = kinds[i % kinds.Length];
            // About 137.5 degrees in radians, the golden angle: successive monsters land far apart
            // around the player and no two share a direction.
            float ang = i * 2.39996f;
            // Five rings from 5.5 to 10.7 units; i = 7 gives 5.5 + 2 * 1.3 = 8.1.
            float dist = 5.5f + (i % 5) * 1.3f;
            var pos = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * dist;
            // True for 3, 10, 17 and 24. None of these is an index used below for a flash, outline
            // or overlay, so each special look shows on a plain monster.
            bool elite = i % 7 == 3;
            var m = Actor(kind, $"monster_{kind}{(elite ? "_elite" : "")}_walk", pos, 8f);
            // Monsters on the right half are mirrored, so the two sides face opposite ways.
            m.GetComponent<SpriteRenderer>()!.FlipX = pos.X > 0;
            if (i == 4) m.GetComponent<SpriteRenderer>()!.Material = SpriteMaterial.FlashWhite;
            if (i == 9) Overlay(m, "fx_burn", new Vector2(0, 0.1f), 10f);
            if (i == 12) Overlay(m, "fx_freeze", new Vector2(0, 0.05f), 2f);
            if (i == 15) Overlay(m, "fx_curse", new Vector2(0, 0.6f), 8f);
            if (i == 18) m.GetComponent<SpriteRenderer>()!.Material = SpriteMaterial.Outline;
        }
        // The two bosses on the right are mirrored like the monsters there; the one on the left
        // keeps its drawn direction.
        Actor("boss", "boss_reaper_walk", new Vector2(13, 5), 6f).GetComponent<SpriteRenderer>()!.FlipX = true;
        Actor("boss", "boss_treant_walk", new Vector2(-14, 6), 4f);
        Actor("boss", "boss_maw_attack", new Vector2(15, -7), 3f).GetComponent<SpriteRenderer>()!.FlipX = true;

        // Pickups.
        string[] gems = { "gem_small", "gem_small", "gem_medium", "gem_small", "gem_large", "gem_medium" };
        // Gems step 0.7 to the right and alternate between y = -2 and y = -2.6.
        for (int i = 0; i < gems.Length; i++) Prop(gems[i], new Vector2(2.5f + i * 0.7f, -2f - (i % 2) * 0.6f));
        Prop("heart", new Vector2(-2.5f, 1.8f));
        Prop("chest_closed", new Vector2(-4f, -2.5f));
        Prop("chest_open", new Vector2(-6f, -3f));
        Actor("altar", "devil_altar", new Vector2(6.5f, 3.5f), 3f);
        Actor("halo", "halo", new Vector2(-1.5f, 3f), 6f);
        for (int i = 0; i < 3; i++) Prop($"halo_piece_{i}", new Vector2(-3f + i * 0.8f, 4f));

        // Effects.
        Actor("boom", "fx_explosion", new Vector2(5, -4.5f), 10f).GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Effects;
        // Actor leaves the renderer on its default layer, so effects are moved to the Effects
        // layer afterwards. Only the actor's own renderer changes: its shadow child stays on the
        // Shadow layer.
        Actor("spark", "fx_hitspark", new Vector2(-3.8f, 0.8f), 12f).GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Effects;
        Actor("thunder", "fx_thunder", new Vector2(-7.5f, 1.5f), 12f).GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Effects;
        Actor("ring", "fx_knockback_ring", new Vector2(0, 0), 8f).GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Effects;
        // Placed in world space near the gun's tip and not parented to it, so moving the gun means
        // moving this and the start point in Flyer too.
        var muzzle = Actor("muzzle", "fx_muzzle", new Vector2(1.3f, 0.75f), 12f);
        muzzle.GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Effects;

        // Bullets with trails flying out of the gun.
        string[] bullets = { "bullet_round", "bullet_long", "bullet_bolt", "bullet_star", "bullet_magic_arrow", "bullet_pellet" };
        for (int i = 0; i < 12; i++)
        {
            var b = new GameObject("bullet");
            var sr = b.AddComponent<SpriteRenderer>();
            sr.Sprite = GameSprites.Get(bullets[i % bullets.Length]);
            sr.SortingLayer = SortingLayers.Effects;
            var tr = b.AddComponent<TrailRenderer>();
            tr.Time = 0.18f;
            tr.StartWidth = 0.18f;
            tr.StartColor = new Color32(255, 230, 150, 200);
            // Alpha 0 at the end lets the trail fade out instead of stopping at a hard edge.
            tr.EndColor = new Color32(255, 120, 60, 0);
            tr.SortingLayer = SortingLayers.Effects;
            var fly = b.AddComponent<Flyer>();
            // Steps of 0.52 radians, about 30 degrees, spread the 12 bullets over nearly a full
            // turn (12 * 0.52 = 6.24 of 6.28).
            fly.Direction = new Vector2(MathF.Cos(i * 0.52f), MathF.Sin(i * 0.52f));
            // Staggers the bullets within Flyer's 0.8 s loop, so they are at different distances
            // in one screenshot. Bullet 3 starts at 1.11 % 0.8 = 0.31 s.
            fly.Phase = i * 0.37f;
        }
        for (int i = 0; i < 3; i++)
        {
            var e = new GameObject("enemy_shot");
            var esr = e.AddComponent<SpriteRenderer>();
            esr.Sprite = GameSprites.Get("bullet_enemy_0");
            esr.SortingLayer = SortingLayers.Effects;
            e.Transform.Position2D = new Vector2(9 - i * 1.2f, 4 - i * 0.8f);
        }

        // A laser from the cultist side and embers over the altar.
        var laser = new GameObject("laser").AddComponent<LineRenderer>();
        laser.SetPositions(new[] { new Vector2(-9, -1), new Vector2(-5.5f, -1.3f), new Vector2(-3, -0.8f) });
        laser.StartWidth = 0.3f;
        laser.EndWidth = 0.12f;
        laser.StartColor = new Color32(255, 80, 160, 230);
        laser.EndColor = new Color32(255, 200, 240, 255);
        laser.SortingLayer = SortingLayers.Effects;
        var embers = new GameObject("embers");
        embers.Transform.Position2D = new Vector2(6.5f, 4.5f);
        var ps = embers.AddComponent<ParticleSystem>();
        ps.Sprite = GameSprites.Get("particle_soft");
        // With lifetimes of 0.6 to 1.4 s, 14 embers a second keep roughly 8 to 20 alive once the
        // emitter has settled.
        ps.EmissionRate = 14;
        ps.LifetimeMin = 0.6f;
        ps.LifetimeMax = 1.4f;
        ps.SpeedMin = 0.5f;
        ps.SpeedMax = 1.5f;
        ps.SpreadAngle = 70;
        embers.Transform.Rotation = 90;
        ps.SizeMin = 0.15f;
        ps.SizeMax = 0.35f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.StartColor = new Color32(255, 120, 60);
        ps.StartColor2 = new Color32(255, 220, 120);
        ps.SortingLayer = SortingLayers.Effects;

        // Warm lantern light around the player and glows on the altar and the explosion (additive).
        Glow(player.Transform, Vector2.Zero, 9f, new Color32(255, 190, 110, 46));
        Glow(null, new Vector2(6.5f, 4f), 2.5f, new Color32(255, 60, 60, 70));
        Glow(null, new Vector2(5f, -4.5f), 3f, new Color32(255, 150, 60, 90));

        // The darkness: a soft hole around the player, solid beyond it.
        var dark = new GameObject("Darkness");
        // As a child at local zero the hole stays centred on the player, since Darkness reads its
        // own transform's position.
        dark.Transform.SetParent(player.Transform, false);
        dark.AddComponent<Darkness>();
        new GameObject("Hud").AddComponent<HudSample>();
    }

    private static GameObject Actor(string name, string clip, Vector2 pos, float fps)
    {
        var go = new GameObject(name);
        go.Transform.Position2D = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        var an = go.AddComponent<Animator>();
        // The start offset comes from the position, so neighbours don't animate in step and yet
        // each run gives the same picture. For the boss at (13, 5) it is (94.9 + 5) % 1, about
        // 0.9.
        an.Play(GameSprites.Clip(clip, fps), (pos.X * 7.3f + pos.Y) % 1f);
        // The shadow gets its own child object, so the actor itself carries a single
        // SpriteRenderer, the one callers fetch and change.
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(go.Transform, false);
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.Sprite = GameSprites.Get("shadow");
        ssr.SortingLayer = SortingLayers.Shadow;
        return go;
    }

    private static void Glow(Transform? parent, Vector2 pos, float radius, Color32 tint)
    {
        var go = new GameObject("glow");
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Without a parent the local position is the world position.
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = GameSprites.Get("light_circle");
        sr.Color = tint;
        sr.Blend = DrawBlend.Additive;
        sr.SortingLayer = SortingLayers.Overhead;
        // Turns a radius in world units into a scale; the sprite must be set before this, as its
        // width is the divisor. With a sprite 4 units wide, radius 9 would give 18 / 4 = 4.5.
        float scale = radius * 2 / sr.Sprite.WorldSize.X;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private static void Overlay(GameObject on, string clip, Vector2 offset, float fps)
    {
        var fx = new GameObject(clip);
        fx.Transform.SetParent(on.Transform, false);
        fx.Transform.LocalPosition = new Vector3(offset, 0);
        var sr = fx.AddComponent<SpriteRenderer>();
        sr.SortingOrder = 5;
        // Takes the offset back out of the sort position and goes 0.01 lower, so the effect sorts
        // with its host and not by its raised place. The curse at 0.6 gets -0.61.
        sr.SortOffsetY = -offset.Y - 0.01f;
        fx.AddComponent<Animator>().Play(GameSprites.Clip(clip, fps));
    }

    private static void Prop(string sprite, Vector2 pos)
    {
        // Just a sprite, with neither animation nor shadow; use Actor for things that need them.
        var go = new GameObject(sprite);
        go.Transform.Position2D = pos;
        go.AddComponent<SpriteRenderer>().Sprite = GameSprites.Get(sprite);
    }

    private sealed class Flyer : Component
    {
        /// <summary>
        /// Expected to have length 1, as Build sets it: the length scales both the speed and the
        /// gap at the muzzle.
        /// </summary>
        public Vector2 Direction;
        /// <summary>
        /// Seconds added to the clock, which fixes where in the loop this bullet is.
        /// </summary>
        public float Phase;

        protected override void Update()
        {
            // Position follows from the clock alone, with no state carried between frames; t runs
            // from 0 up to 0.8 s and wraps.
            float t = ((float)Time.ElapsedTime + Phase) % 0.8f;
            var trail = GetComponent<TrailRenderer>()!;
            // A t smaller than the frame time means the loop has just wrapped. The trail is
            // cleared before the jump back, or it would draw a streak from the far end to the gun.
            if (t < Time.FrameDeltaTime) trail.Clear();
            // Starts 0.6 units from the muzzle point and flies 22 units a second: 9.4 units out at
            // t = 0.4, about 18.2 at the end of the loop.
            Transform.Position2D = new Vector2(1.4f, 0.75f) + Direction * (0.6f + t * 22f);
            Transform.Rotation = MathF.Atan2(Direction.Y, Direction.X) * 180f / MathF.PI;
        }
    }

    private sealed class Darkness : Renderer
    {
        protected override void Awake() => SortingLayer = SortingLayers.Light;

        protected override void Collect(WorldQueue queue)
        {
            var mask = GameSprites.Get("vision_mask");
            var white = GameSprites.Atlas.White;
            var p = Transform.Position2D;
            const float radius = 11f;
            // Scales the mask to 22 units across, so its edges meet the inner edges of the strips
            // below, which use the same radius.
            float scale = radius * 2 / mask.WorldSize.X;
            queue.Sprite(mask, p, 0, new Vector2(scale), Color32.White, false, false, SortingLayer, 0, p.Y);
            var v = queue.View;
            var ink = new Color32(7, 6, 11);
            // Solid dark on the four sides of the mask.
            Fill(queue, white, new Vector2(v.X, p.Y + radius), new Vector2(v.Width, v.YMax - p.Y - radius), ink);
            // The strips above and below span the full view width, while the left and right ones
            // are only as high as the mask, so the four never overlap. With a view from -20 to 20
            // by -12 to 12 and the player at zero, they are 1 unit high above and below and 9 wide
            // at the sides.
            Fill(queue, white, new Vector2(v.X, v.Y), new Vector2(v.Width, p.Y - radius - v.Y), ink);
            Fill(queue, white, new Vector2(v.X, p.Y - radius), new Vector2(p.X - radius - v.X, radius * 2), ink);
            Fill(queue, white, new Vector2(p.X + radius, p.Y - radius), new Vector2(v.XMax - p.X - radius, radius * 2), ink);
        }

        private void Fill(WorldQueue q, Sprite white, Vector2 min, Vector2 size, Color32 c)
        {
            // A strip has no or negative size when the view ends inside the mask on that side: a
            // half height of 9 gives 9 - 11 = -2.
            if (size.X <= 0 || size.Y <= 0) return;
            // Samples 2x2 pixels one pixel inside the white sprite, so filtering can't pull in its
            // atlas neighbours.
            var src = new RectF(white.Rect.X + 1, white.Rect.Y + 1, 2, 2);
            // Region is given the top left corner, hence min.Y + size.Y in a world where y grows
            // upwards.
            q.Region(white.Texture, src, new Vector2(min.X, min.Y + size.Y), size, c, SortingLayer, 0, min.Y);
        }
    }

    private sealed class HudSample : Component
    {
        protected override void Update()
        {
            var b = GameHost.Current!.Backend;
            float w = b.ScreenWidth;
            // Whole pixel scale from the screen height, at least 2: 720 gives 3, 1080 gives 4, 400
            // still gives 2.
            float k = MathF.Max(2, MathF.Floor(b.ScreenHeight / 240f));
            // Hearts, experience bar and a small panel with icons: screen-space sprites over the world.
            for (int i = 0; i < 5; i++)
                Draw2D.Sprite(GameSprites.Get(i < 3 ? "ui_heart" : "ui_heart_empty"), new RectF(16 + i * 10 * k, 14, 9 * k, 8 * k), Color32.White);
            var bar = new RectF(16, 14 + 10 * k, w * 0.4f, 8 * k);
            Draw2D.NineSlice(GameSprites.Get("ui_bar_back"), bar, Color32.White, k);
            // The fill sits k inside the frame, and its right inset grows by 35% of the bar width,
            // so the bar reads as roughly two thirds full.
            Draw2D.NineSlice(GameSprites.Get("ui_bar_fill"), bar.Inset(k, k, k + bar.Width * 0.35f, k), new Color32(90, 200, 255), k);
            // 60k wide and 17k + 8 high, 16 pixels from the right edge: 180 by 59 at k = 3. The
            // four slots need 6 + 51k = 159 of that width, so a fifth would not fit.
            var panel = new RectF(w - 16 - 120 * k / 2, 14, 120 * k / 2, 34 * k / 2 + 8);
            Draw2D.NineSlice(GameSprites.Get("ui_panel"), panel, Color32.White, k / 2);
            for (int i = 0; i < 4; i++)
            {
                var slot = new RectF(panel.X + 6 + i * 13 * k, panel.Y + 6, 12 * k, 12 * k);
                var kind = i == 3 ? IconKind.Rune : IconKind.Powerup;
                Draw2D.Sprite(GameIcons.Get(kind, "show" + i), slot, Color32.White);
            }
            Draw2D.Sprite(GameSprites.Get("ui_crosshair"), new RectF(w * 0.62f, b.ScreenHeight * 0.42f, 13 * k, 13 * k), Color32.White);
        }
    }
}
