/*
 * Turns the player's movement into burn casts: Update adds up the distance between frames and
 * calls Cast for each distanceToCast covered. Notification stays null, so the component observes
 * nothing and Update alone drives it.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Walking scorches the ground: every <see cref="distanceToCast"/> units walked, every monster within
/// <see cref="range"/> of the player starts burning and flashes.</summary>
public class BurnOnWalk : CombatEffect
{
    public Prefab? particles;
    public string? soundFX = "burn";
    public float range = 2.5f;
    public float distanceToCast = 4f;
    public int burnDamage = 2;

    private float _walked;
    private System.Numerics.Vector3 _last;
    private bool _hasLast;
    private readonly List<GameObject> _targets = new();

    protected override void OnNotified(object? sender, object? arg) { }

    protected override void Init() => RegisterTemplate(particles, warm: WarmEffects);

    protected override void Update()
    {
        var p = Player;
        if (p is null) return;
        var pos = p.Transform.Position;
        // The first frame with a player only stores the position; otherwise the distance from the
        // origin would count as walked.
        if (_hasLast) _walked += System.Numerics.Vector3.Distance(pos, _last);
        _last = pos;
        _hasLast = true;
        // A zero or negative step would keep the loop below from ending.
        if (distanceToCast <= 0f) return;
        // The remainder carries over: with a step of 4, 9 units walked give two casts, both at the
        // current position, and leave 1.
        while (_walked >= distanceToCast)
        {
            _walked -= distanceToCast;
            Cast(p.Transform.Position2D);
        }
    }

    private void Cast(System.Numerics.Vector2 at)
    {
        Spawn(particles, new System.Numerics.Vector3(at, 0f));
        WeaponSounds.Play(soundFX);
        var pool = ObjectPooler.SharedInstance;
        var burn = BurnSystem.SharedInstance;
        if (pool is null || burn is null) return;
        _targets.Clear();
        pool.GetMonsterInRange(_targets, range, at);
        for (int i = 0; i < _targets.Count; i++)
        {
            var m = _targets[i];
            if (!m.Tag.Contains(TagLayerUtil.EnemyTag, StringComparison.Ordinal)) continue;
            burn.Burn(m, burnDamage);
            m.GetComponentInChildren<ISpriteFlasher>(includeInactive: true)?.Flash();
        }
        _targets.Clear();
    }
}
