using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

/// <summary>Where and how a graphic is drawn this frame, worked out by the UI system's walk of the canvas.</summary>
public readonly struct UIDrawContext
{
    internal UIDrawContext(in Matrix3x2 localToScreen, float alpha, float canvasScale)
    {
        LocalToScreen = localToScreen;
        Alpha = alpha;
        CanvasScale = canvasScale;
    }

    public Matrix3x2 LocalToScreen { get; }

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale { get; }

    /// <summary>True when the element is neither rotated nor mirrored on screen.</summary>
    public bool AxisAligned => MathF.Abs(LocalToScreen.M12) < 1e-4f && MathF.Abs(LocalToScreen.M21) < 1e-4f && LocalToScreen.M11 > 0 && LocalToScreen.M22 < 0;

    /// <summary>A local rectangle (y up) as window pixels (y down); axis-aligned bounds when rotated.</summary>
    public RectF ToScreen(in RectF local) => RectTransform.ScreenBounds(LocalToScreen, local);

    /// <summary>On-screen rotation in degrees, clockwise.</summary>
    public float ScreenRotation => -MathF.Atan2(-LocalToScreen.M12, LocalToScreen.M11) * 180f / MathF.PI;

    /// <summary>Horizontal and vertical window pixels per local unit.</summary>
    public Vector2 PixelScale => new(new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(), new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());

    public Color32 Apply(Color32 c) => Alpha >= 0.999f ? c : c with { A = (byte)(c.A * Math.Clamp(Alpha, 0f, 1f)) };
}

/// <summary>
/// Something a UI object draws (image, text). Drawn in hierarchy order, parents before children; a graphic with
/// <see cref="RaycastTarget"/> catches the pointer for its object.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color32 Color { get; set; } = Color32.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in by a control's state (normal, hover, pressed, disabled).</summary>
    public Color32 StateTint { get; set; } = Color32.White;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Colour with the state tint applied, before canvas-group alpha.</summary>
    public Color32 EffectiveColor => Multiply(Color, StateTint);

    public static Color32 Multiply(Color32 a, Color32 b) =>
        b == Color32.White ? a : new Color32((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>Hit test in local space; by default the whole rectangle.</summary>
    public virtual bool Raycast(Vector2 localPoint)
    {
        var r = RectTransform.Rect;
        return localPoint.X >= r.X && localPoint.X <= r.XMax && localPoint.Y >= r.Y && localPoint.Y <= r.YMax;
    }

    protected internal abstract void Draw(in UIDrawContext ctx);
}
