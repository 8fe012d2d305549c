/*
 * Checks the generated sprite art for missing frames, stray textures and visible tile seams. The
 * creature sets are built from the painters' own lists, so a look, kind or boss added there is
 * tested without a change here, while effects and fixed sprites are named by hand. Sprites are
 * fetched by name from GameSprites or by kind and key from GameIcons. Luma and Pixels reduce
 * texels to a brightness or a string, which the tests then compare.
 */
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Tests.UI.Art;

public class GameSpritesTests
{
    /// <summary>
    /// A row pairs a frame name prefix with the least number of frames it must have. The test asks
    /// for at least that many, so a painter may add frames without breaking it.
    /// </summary>
    public static TheoryData<string, int> FrameSets()
    {
        var d = new TheoryData<string, int>();
        foreach (var look in CharacterPainter.Looks)
        {
            d.Add($"char_{look.Id}_idle", 2);
            d.Add($"char_{look.Id}_walk", 4);
            d.Add($"char_{look.Id}_run", 4);
        }
        foreach (var k in MonsterPainter.Kinds)
        {
            // Monsters need a second walk set for their elite form; bosses get a single one.
            d.Add($"monster_{k.Kind}_walk", 4);
            d.Add($"monster_{k.Kind}_elite_walk", 4);
        }
        foreach (var b in MonsterPainter.Bosses) d.Add($"boss_{b}_walk", 4);
        foreach (var fx in new[] { "fx_muzzle", "fx_hitspark", "fx_explosion", "fx_burn", "fx_freeze", "fx_curse", "fx_thunder", "fx_knockback_ring" }) d.Add(fx, 2);
        return d;
    }

    [Theory]
    [MemberData(nameof(FrameSets))]
    public void EveryAnimatedSetHasItsFramesWithFlashAndOutlineWhereCreaturesNeedThem(string prefix, int atLeast)
    {
        var frames = GameSprites.Frames(prefix);
        Assert.True(frames.Length >= atLeast, $"{prefix}: {frames.Length} frames");
        // Only creature prefixes must carry flash and outline variants. An fx_ set passes with its
        // frames in the atlas alone.
        bool creature = prefix.StartsWith("char_", StringComparison.Ordinal) || prefix.StartsWith("monster_", StringComparison.Ordinal) || prefix.StartsWith("boss_", StringComparison.Ordinal);
        foreach (var f in frames)
        {
            // Compared by reference: a copy of the atlas with equal texels would fail.
            Assert.Same(GameSprites.Atlas.Texture, f.Texture);
            if (creature)
            {
                Assert.NotNull(f.FlashVariant);
                Assert.NotNull(f.OutlineVariant);
            }
        }
        // Walk frames differ from each other: the animation moves.
        if (frames.Length > 1) Assert.NotEqual(Pixels(frames[0]), Pixels(frames[1]));
    }

    [Fact]
    public void TheFixedSetIsThereInOneAtlas()
    {
        string[] names =
        {
            "gun_revolver", "gun_shotgun", "gun_crossbow", "gun_flamecannon", "gun_dualsmgs", "gun_batgun", "gun_grenadelauncher", "gun_magicbow",
            "bullet_round", "bullet_pellet", "bullet_bolt", "bullet_flame_0", "bullet_bat_0", "bullet_grenade", "bullet_magic_arrow", "bullet_enemy_0",
            "gem_small", "gem_medium", "gem_large", "heart", "chest_closed", "chest_open", "devil_altar_0", "halo_0", "halo_piece_0",
            "tile_forest", "tile_crypt", "tile_ash", "tile_temple", "light_circle", "vision_mask", "shadow", "circle_16", "ring_32",
            "ui_panel", "ui_button_normal", "ui_button_hover", "ui_button_pressed", "ui_button_disabled", "ui_frame",
        };
        // The name is passed as the failure message, so a missing sprite is named in the test
        // output.
        foreach (var n in names) Assert.True(GameSprites.TryGet(n, out var s) && s.Texture == GameSprites.Atlas.Texture, n);
        Assert.True(GameSprites.Get("ui_panel").Border.Left > 0);
        Assert.True(GameSprites.Atlas.Texture.Width <= 4096 && GameSprites.Atlas.Texture.Height <= 4096);
    }

    [Fact]
    public void GroundTilesAreSeamlessAndDark()
    {
        foreach (var (name, _) in TilePainter.Tiles)
        {
            var s = GameSprites.Get(name);
            Assert.Equal(TilePainter.Size, s.Rect.Width);
            var tex = s.Texture;
            double sum = 0;
            // Counts the rows whose first and last texel differ by more than 40 in brightness.
            int diffEdge = 0;
            for (int i = 0; i < TilePainter.Size; i++)
            {
                // Opposite edges continue each other: neighbouring texels across the seam stay close in brightness.
                var a = tex.GetPixel(s.Rect.X, s.Rect.Y + i);
                var b = tex.GetPixel(s.Rect.XMax - 1, s.Rect.Y + i);
                if (Math.Abs(Luma(a) - Luma(b)) > 40) diffEdge++;
            }
            // Samples one texel in four along both axes. The divisor below is the same grid's
            // size, which matches when Size is a multiple of 4: a size of 64 would give 16 * 16 =
            // 256 samples.
            for (int y = 0; y < TilePainter.Size; y += 4)
                for (int x = 0; x < TilePainter.Size; x += 4) sum += Luma(tex.GetPixel(s.Rect.X + x, s.Rect.Y + y));
            double mean = sum / (TilePainter.Size / 4 * (TilePainter.Size / 4));
            Assert.True(mean < 64, $"{name} mean brightness {mean:0}");
            // Some rows may jump, as long as they stay below an eighth of the height: for a size
            // of 64, up to 7.
            Assert.True(diffEdge < TilePainter.Size / 8, $"{name}: {diffEdge} hard jumps across the seam");
        }
    }

    [Fact]
    public void IconsAreDistinctPerKeyAndStablePerKey()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var s = GameIcons.Get(IconKind.Powerup, "powerup" + i);
            // HashSet.Add returns false for a string it already holds, so the first repeated
            // picture fails with its index.
            Assert.True(seen.Add(Pixels(s)), $"icon {i} repeats another");
        }
        // The same kind and key must return the same object, not an equal redraw; the next line
        // shows that the kind counts too, as the key "x" gives two pictures.
        Assert.Same(GameIcons.Get(IconKind.Rune, "rune_a"), GameIcons.Get(IconKind.Rune, "rune_a"));
        Assert.NotEqual(Pixels(GameIcons.Get(IconKind.Rune, "x")), Pixels(GameIcons.Get(IconKind.Achievement, "x")));
    }

    private static double Luma(Color32 c) => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;

    /// <summary>
    /// Lists the texel hashes row by row, so two sprites compare as equal when their texels match
    /// in that order. The comma keeps neighbouring hashes apart: 1,23 and 12,3 stay different.
    /// </summary>
    private static string Pixels(Sprite s)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < s.Rect.Height; y++)
            for (int x = 0; x < s.Rect.Width; x++) sb.Append(s.Texture.GetPixel(s.Rect.X + x, s.Rect.Y + y).GetHashCode()).Append(',');
        return sb.ToString();
    }
}
