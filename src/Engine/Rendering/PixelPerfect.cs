namespace Lanternfall.Engine.Rendering;

/// <summary>The size rules of the pixel-perfect world texture.</summary>
public static class PixelPerfect
{
    public const int DefaultReferenceHeight = 450;

    /// <summary>floor(screen width ÷ screen height × reference height), lowered to an even number.</summary>
    public static int ReferenceWidth(int screenWidth, int screenHeight, int referenceHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceHeight <= 0) return 2;
        long w = (long)screenWidth * referenceHeight / screenHeight;
        if ((w & 1) == 1) w--;
        return (int)Math.Max(2, w);
    }

    /// <summary>Where a target of <paramref name="targetWidth"/> × <paramref name="targetHeight"/> lands in the window:
    /// as large as fits with its aspect kept, centred, with black bars on the leftover sides.</summary>
    public static RectF Viewport(int screenWidth, int screenHeight, int targetWidth, int targetHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0) return new RectF(0, 0, screenWidth, screenHeight);
        float scale = MathF.Min((float)screenWidth / targetWidth, (float)screenHeight / targetHeight);
        float w = targetWidth * scale, h = targetHeight * scale;
        return new RectF(MathF.Floor((screenWidth - w) * 0.5f), MathF.Floor((screenHeight - h) * 0.5f), w, h);
    }
}
