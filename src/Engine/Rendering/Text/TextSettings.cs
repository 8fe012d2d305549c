namespace Lanternfall.Engine.Rendering.Text;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What a layout depends on besides the string and the box; equal settings reuse a cached layout.</summary>
public record struct TextSettings
{
    public TextSettings() { }

    public float FontSize { get; set; } = 24;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Break lines that would leave the box (between words; between any two CJK characters).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Parse &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;br&gt;.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Shrink the size (down to <see cref="MinFontSize"/>) until the text fits the box.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10;

    /// <summary>Multiplies the font's own distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;
}
