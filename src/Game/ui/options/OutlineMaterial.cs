using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The monsters' shared outline: every monster sprite draws its outline ring in <see cref="_OutlineColor"/>, so the
/// options panel turns all outlines on or off at once by its alpha. One per host; the alpha starts from the stored
/// "OptionSet_MonsterOutline".
/// </summary>
public sealed class OutlineMaterial
{
    private static readonly HostLocal<OutlineMaterial?> s_monsters = new();

    /// <summary>The material of the monsters of this host.</summary>
    public static OutlineMaterial Monsters => s_monsters.Value ??= new OutlineMaterial(GameOptions.MonsterOutline ? 1f : 0f);

    public OutlineMaterial(float alpha) => SetOutlineAlpha(alpha);

    /// <summary>What the monsters' sprite renderers draw their ring with.</summary>
    public OutlineStyle Style { get; } = new() { Color = RingColor };

    /// <summary>The ring's colour at full strength (the atlas bakes it around every monster frame).</summary>
    public static Color32 RingColor => new(226, 196, 164);

    /// <summary>The ring's colour: a pale rim that lifts the monsters off the dark ground.</summary>
    public Color32 _OutlineColor => Style.Color;

    public bool IsVisible => Style.Color.A > 0;

    public void SetOutlineAlpha(float alpha) => Style.Color = Style.Color.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0f, 1f) * 255));
}
