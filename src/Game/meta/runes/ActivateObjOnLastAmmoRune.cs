/*
 * Watches the player's ammo count and answers a zero with a coroutine that waits, sets the damage
 * and shows a blast object for 0.4 seconds. Init makes that object once, switched off, under the
 * rune's transform, and every blast reuses it. Without a prefab the coroutine ends after its wait.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Meta;

/// <summary>Emptying the magazine sets off a blast around the player a moment later, its damage a share of the gun's.</summary>
public class ActivateObjOnLastAmmoRune : Rune
{
    public float percentBulletDamagePerLevel = 0.5f;
    public Prefab? harm;
    public float delayAfterLastAmmo = 0.1f;
    public string? soundFX = "explosion";

    private GameObject? _harmObject;
    private readonly Action<int> _onAmmo;

    public ActivateObjOnLastAmmoRune() => _onAmmo = OnAmmo;

    protected override void Init()
    {
        if (harm is not null)
        {
            _harmObject = harm.Instantiate(System.Numerics.Vector3.Zero, 0f, Transform, worldSpace: false);
            _harmObject.SetActive(false);
        }
        if (player?.ammo is { } a) a.OnAmmoChanged += _onAmmo;
    }

    protected override void OnDestroy()
    {
        if (player?.ammo is { } a) a.OnAmmoChanged -= _onAmmo;
    }

    private void OnAmmo(int amount)
    {
        if (amount == 0) StartCoroutine(Blast());
    }

    private IEnumerator Blast()
    {
        yield return new WaitForSeconds(delayAfterLastAmmo);
        if (_harmObject is null || player?.gun is not { } gun) yield break;
        var h = _harmObject.GetComponentInChildren<Harmful>(includeInactive: true);
        // Worked out at each blast, so the gun's current damage counts; fractions are dropped: 0.5
        // × 15 × level 1 = 7.5 gives 7.
        if (h is not null) h.damageAmount = (int)MathF.Floor(percentBulletDamagePerLevel * gun.damage * level);
        // Off before on, so an object still showing is enabled afresh.
        _harmObject.SetActive(false);
        _harmObject.SetActive(true);
        Play(soundFX);
        yield return new WaitForSeconds(0.4f);
        _harmObject.SetActive(false);
    }
}
