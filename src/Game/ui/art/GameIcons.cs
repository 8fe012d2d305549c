using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

public enum IconKind { Powerup, Rune, Achievement }

/// <summary>
/// Icons for powerups, runes and achievements, generated on first use from the item's key (the same key always
/// gives the same picture) into a growing icon atlas. Each kind has its own plate so families read apart.
/// </summary>
public static class GameIcons
{
    [ProcessConstant("icons painted by code, the same for every host")]
    private static DynamicSpriteAtlas? s_atlas;
    [ProcessConstant("icons painted by code from their keys, the same for every host")]
    private static readonly Dictionary<(IconKind, string), Sprite> s_icons = new();

    public static readonly IconTheme PowerupTheme = new()
    {
        Shape = IconShape.Circle,
        Plate = ArtPalette.Night.S,
        PlateDark = ArtPalette.Night.D,
        Rim = ArtPalette.Gold.S,
        RimLight = ArtPalette.Gold.L,
        GlyphSaturation = 0.7f,
    };

    public static readonly IconTheme RuneTheme = new()
    {
        Shape = IconShape.Diamond,
        Plate = ArtPalette.Grey.S,
        PlateDark = ArtPalette.Grey.D,
        Rim = ArtPalette.Steel.B,
        RimLight = ArtPalette.Steel.L,
        HueFromSeed = false,
        Glyph = ArtPalette.Teal.L,
        GlyphDark = ArtPalette.Teal.S,
    };

    public static readonly IconTheme AchievementTheme = new()
    {
        Shape = IconShape.Shield,
        Plate = ArtPalette.Red.D,
        PlateDark = ArtPalette.Night.D,
        Rim = ArtPalette.Gold.B,
        RimLight = ArtPalette.Gold.L,
        HueFromSeed = false,
        Glyph = ArtPalette.Yellow.L,
        GlyphDark = ArtPalette.Orange.S,
    };

    public static DynamicSpriteAtlas Atlas => s_atlas ??= new DynamicSpriteAtlas(1024, "icon_atlas");

    public static IconTheme ThemeOf(IconKind kind) => kind switch
    {
        IconKind.Rune => RuneTheme,
        IconKind.Achievement => AchievementTheme,
        _ => PowerupTheme,
    };

    /// <summary>The icon for <paramref name="key"/> (e.g. a powerup's name key).</summary>
    public static Sprite Get(IconKind kind, string key)
    {
        if (s_icons.TryGetValue((kind, key), out var s)) return s;
        var canvas = IconGenerator.Paint(ArtRandom.Hash(kind + "/" + key), ThemeOf(kind));
        s = Atlas.Add($"icon_{kind}_{key}", canvas) ?? GameSprites.Atlas.White;
        s_icons[(kind, key)] = s;
        return s;
    }

    /// <summary>The same icon in dim greys (an achievement not yet earned).</summary>
    public static Sprite GetGray(IconKind kind, string key)
    {
        string name = $"icon_{kind}_{key}_gray";
        if (Atlas.TryGet(name, out var existing)) return existing;
        var canvas = IconGenerator.Paint(ArtRandom.Hash(kind + "/" + key), ThemeOf(kind));
        var px = canvas.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            byte g = (byte)((c.R * 77 + c.G * 150 + c.B * 29) * 45 / (256 * 100) + 18);
            px[i] = new Color32(g, g, (byte)Math.Min(255, g + 6), c.A);
        }
        return Atlas.Add(name, canvas) ?? GameSprites.Atlas.White;
    }
}
