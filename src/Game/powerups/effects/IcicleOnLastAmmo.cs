using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>The last round of a magazine looses icicles in all directions from the player; they freeze what they hit.</summary>
public class IcicleOnLastAmmo : GunEffect
{
    public Prefab? icicleTemplate;
    public string? soundFX = "freeze";
    public int numIcicles = 6;

    /// <summary>Damage of each icicle in multiples of the gun's damage.</summary>
    public float damageMultiplier = 0.5f;
    public float icicleSpeed = 9f;

    private readonly ProjectileRecipe _recipe = new();

    protected override void Init() => RegisterTemplate(icicleTemplate, warm: WarmEffects);

    protected override void OnLastAmmo()
    {
        var p = Player;
        if (icicleTemplate is null || p is null) return;
        _recipe.objectPoolTag = icicleTemplate.Name;
        _recipe.damage = p.gun?.damage ?? 1f;
        _recipe.projectileSpeed = icicleSpeed;
        _recipe.size = 1f;
        _recipe.knockback = 1f;
        _recipe.bounce = 0;
        _recipe.piercing = 1;
        _recipe.skinBaseData = null;
        for (int i = 0; i < numIcicles; i++)
            Fire(_recipe, RandomDirection(), p.Transform.Position, damageMultiplier, secondary: true);
        WeaponSounds.Play(soundFX);
    }
}
