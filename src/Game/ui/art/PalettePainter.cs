using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// Variants for the colour-blind palette: the monsters' shot in blue and white rings instead of red, orange and
/// yellow, so it never shares a hue with the player's warm shots. Name: bullet_monster_cb.
/// </summary>
public static class PalettePainter
{
    public static PixelCanvas MonsterBulletColourBlind()
    {
        var c = new PixelCanvas(11, 11);
        c.FillCircle(5f, 5f, 5.2f, Outline);
        c.FillCircle(5f, 5f, 4.2f, Blue.S);
        c.FillCircle(5f, 5f, 3.2f, Blue.B);
        c.FillCircle(5f, 5f, 2f, Ice.L);
        c.FillRect(4, 4, 2, 2, White);
        return c;
    }

    public static void AddAll(SpriteAtlasBuilder b) => b.Add("bullet_monster_cb", MonsterBulletColourBlind());
}
