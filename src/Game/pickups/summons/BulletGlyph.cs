using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// A pooled glyph on the ground: <see cref="timeToActivate"/> seconds after it appears it pushes monsters back and
/// bursts into a ring of <see cref="numOfBullets"/> bullets of the player's gun (half size, a tenth of the
/// summon-scaled damage, credited to the glyph) at a random overall turn, then returns to its pool.
/// </summary>
public class BulletGlyph : Spawn
{
    public float timeToActivate = 1f;
    public int numOfBullets = 8;
    public float baseDamageMultiplier = 1f;
    public GameObject? knockbackObject;
    public string? soundFX;
    public ProjectileFactory? PF;

    private readonly ProjectileRecipe _recipe = new();
    private readonly Func<IEnumerator> _routine;

    public BulletGlyph() => _routine = Run;

    public float damageMultiplier => Player?.stats[StatType.SummonDamage].Modify(baseDamageMultiplier) ?? baseDamageMultiplier;

    protected override void Start()
    {
        PF = ProjectileFactory.SharedInstance;
        SummonStats.RegisterSource(Name);
    }

    protected override void OnEnable()
    {
        knockbackObject?.SetActive(false);
        StartCoroutine(_routine());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(MathF.Max(0f, timeToActivate - 0.1f));
        knockbackObject?.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        Shoot();
        knockbackObject?.SetActive(false);
        WeaponSounds.Play(soundFX);
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }

    public void Shoot()
    {
        var gun = Player?.gun;
        var pf = PF is not null && PF ? PF : PF = ProjectileFactory.SharedInstance;
        if (gun is null || pf is null || numOfBullets <= 0) return;
        Vector2 v;
        do v = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        while (v == Vector2.Zero);
        gun.FillProjectileRecipe(_recipe);
        _recipe.size *= 0.5f;
        _recipe.damage = Player!.stats[StatType.SummonDamage].Modify(_recipe.damage) * 0.1f;
        for (int i = 0; i < numOfBullets; i++)
        {
            var dir = Projectile.Rotate(v, (float)i / numOfBullets * 360f);
            // The gun's bullets, but the glyph's hits: credited to it, so they count as summon damage.
            if (pf.SpawnProjectile(_recipe, dir, Transform.Position, 1f, true)?.harm is { } harm) harm.sourceName = Name;
        }
    }
}
