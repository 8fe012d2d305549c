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

    /// <summary>The ring's colour: a pale rim that stands out on the dark grounds.</summary>
    public Color32 _OutlineColor { get; private set; } = new(255, 236, 200);

    public bool IsVisible => _OutlineColor.A > 0;

    public void SetOutlineAlpha(float alpha) => _OutlineColor = _OutlineColor.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0f, 1f) * 255));
}
