using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Run;

/// <summary>
/// The dark outside the player's circle of light: a mask sprite with a clear middle, scaled with this object (the
/// fog revealer, whose scale the run states tween), and solid black around it out to the edges of the view.
/// </summary>
public class VisionDarkness : Component
{
    /// <summary>Darkness sprite with a clear hole; its opaque rim must reach the sprite's edge.</summary>
    public Sprite? mask;

    /// <summary>Solid white source for the black bands around the mask.</summary>
    public Sprite? solid;

    /// <summary>Radius of the clear circle at scale 1, in world units.</summary>
    public float radius = 7.5f;

    /// <summary>Fraction of the mask sprite's half size that is clear.</summary>
    public float maskHoleFraction = 0.55f;

    /// <summary>Colour of the bands around the mask: the mask's own darkness, so the two meet without a seam.</summary>
    public Color32 color = Color32.FromHex(0x07060b);

    public int sortingLayer = SortingLayers.Light + 5;

    /// <summary>World units the bands reach past the view on every side.</summary>
    public const float ViewMargin = 2f;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null || mask is null) return;
        var center = Transform.Position2D;
        float scale = MathF.Max(0f, Transform.LossyScale.X);
        float maskHalf = radius / maskHoleFraction * scale; // half size of the mask in world units
        // The camera moves after every late update (following, shake), so this frame's view is last frame's moved by
        // up to a few texels: the bands reach past it, or a line of lit ground shows at the edge the view moves to.
        var view = cam.ViewRect.Inset(-ViewMargin, -ViewMargin, -ViewMargin, -ViewMargin);

        if (maskHalf > 0.01f)
        {
            var spriteSize = mask.WorldSize;
            var s = new Vector2(2 * maskHalf / spriteSize.X, 2 * maskHalf / spriteSize.Y);
            WorldDraw.Sprite(mask, center, 0f, s, Color32.White, sortingLayer);
        }
        if (solid is null) return;

        // Four bands around the mask square, clipped to the view (one covers everything when the light is out).
        // The bands reach a texel into the mask's opaque rim, so no column of light shows at the seam.
        float inset = 1f / 16f;
        float left = center.X - maskHalf + inset, right = center.X + maskHalf - inset;
        float bottom = center.Y - maskHalf + inset, top = center.Y + maskHalf - inset;
        Band(view.X, view.Y, view.XMax, MathF.Min(bottom, view.YMax));
        Band(view.X, MathF.Max(top, view.Y), view.XMax, view.YMax);
        // Quads land on whole texels but keep their size, so bands that only met could leave a lit row between
        // them: the side bands overlap the top and bottom ones by two texels.
        float seam = 2f / cam.PixelsPerUnit;
        float y0 = MathF.Max(bottom - seam, view.Y), y1 = MathF.Min(top + seam, view.YMax);
        Band(view.X, y0, MathF.Min(left, view.XMax), y1);
        Band(MathF.Max(right, view.X), y0, view.XMax, y1);
    }

    private void Band(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var size = solid!.WorldSize;
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var s = new Vector2((x1 - x0) / size.X, (y1 - y0) / size.Y);
        WorldDraw.Sprite(solid, c, 0f, s, color, sortingLayer);
    }
}
