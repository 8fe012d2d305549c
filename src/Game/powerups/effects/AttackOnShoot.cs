using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Base of the effects that attack once every <see cref="shotsPerAttack"/> gun shots.</summary>
public abstract class AttackOnShoot : GunEffect
{
    public string? soundFX;
    public int shotsPerAttack = 3;
    public int counter;

    protected abstract void Attack();

    protected override void OnShoot()
    {
        counter++;
        if (counter < shotsPerAttack) return;
        counter = 0;
        Attack();
        WeaponSounds.Play(soundFX);
    }
}
