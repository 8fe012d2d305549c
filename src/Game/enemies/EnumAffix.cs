using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Enemies;

/// <summary>Elemental immunities of endless-mode bosses.</summary>
public enum EnumAffix
{
    /// <summary>Cannot be set burning.</summary>
    Fire = 0,
    /// <summary>Cannot be struck by generated thunder.</summary>
    Thunder = 1,
    /// <summary>Cannot be frozen.</summary>
    Ice = 2,
    /// <summary>Takes half damage from damage components.</summary>
    BulletDamageReduction = 3,
}

[Serializable]
public sealed class AffixeConfig
{
    public EnumAffix EAffix;
    public Sprite? icon;
}
