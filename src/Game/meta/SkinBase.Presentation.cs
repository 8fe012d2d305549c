using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Meta;

/// <summary>What a gun skin changes in a run: the gun's animations and the tint of its projectiles.</summary>
public partial class SkinBase
{
    /// <summary>Animation controller the gun's animators take while this skin is in use.</summary>
    public AnimatorController? GameController;

    public Color32 GunProjectileColor = Color32.White;
}
