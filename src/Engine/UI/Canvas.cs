using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> window pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the window, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree, drawn over the world at window resolution. Canvas space has its origin at the window's
/// bottom-left, y up, in canvas units; <see cref="Scale"/> window pixels make one unit. Canvases draw in
/// <see cref="SortOrder"/> (higher on top) and the topmost takes the pointer first. The UI system updates layout,
/// sends events and draws; add it to the host once (<see cref="UISystem"/>).
/// </summary>
public sealed class Canvas : Component
{
    // Enabled canvases of the current host, and a count that orders canvases of equal sort order.
    private sealed class Registry
    {
        public readonly List<Canvas> Live = new();
        public int Registrations;
    }

    private static readonly HostLocal<Registry> s_registry = new(static () => new Registry());

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the width, 1 the height, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    internal static List<Canvas> Live => s_registry.Value.Live;

    internal int RegistrationOrder;

    protected override void OnEnable()
    {
        var registry = s_registry.Value;
        RegistrationOrder = ++registry.Registrations;
        registry.Live.Add(this);
    }

    protected override void OnDisable() => s_registry.Value.Live.Remove(this);

    /// <summary>Is this the outermost canvas of its tree (nested canvases are laid out by their root)?</summary>
    internal bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public static float ComputeScale(CanvasScaleMode mode, Vector2 reference, float match, float factor, Vector2 screen)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize || reference.X <= 0 || reference.Y <= 0) return Math.Max(0.01f, factor);
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return Math.Max(0.01f, MathF.Pow(2f, lw + (lh - lw) * m));
    }

    internal void UpdateScale(Vector2 screen)
    {
        ScreenSize = screen;
        Scale = ComputeScale(ScaleMode, ReferenceResolution, MatchWidthOrHeight, ScaleFactor, screen);
        Size = screen / Scale;
        RectTransform.SetAsCanvasRoot(Size);
    }

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / Scale, (ScreenSize.Y - screen.Y) / Scale);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * Scale, ScreenSize.Y - canvas.Y * Scale);

    /// <summary>Maps canvas space to window pixels.</summary>
    internal Matrix3x2 CanvasToScreenMatrix => Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(0, ScreenSize.Y);

    /// <summary>World space of the canvas object's transform to canvas space (identity for a root canvas at the origin).</summary>
    internal Matrix3x2 WorldToCanvas
    {
        get
        {
            Matrix3x2.Invert(Transform.LocalToWorld, out var inv);
            return inv;
        }
    }
}
