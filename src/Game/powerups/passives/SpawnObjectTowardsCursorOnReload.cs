/*
 * Subscribes to the magazine's OnReload in Start, once the template has been added to the object
 * pool under its own name. Each reload then takes copies from the pool by that name and places
 * them along the player's aim.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Each completed reload places pooled copies of <see cref="template"/> toward the aim,
/// <see cref="distanceFromPlayerToSpawn"/> units from the player (a fractional count rounds up).</summary>
public class SpawnObjectTowardsCursorOnReload : Component
{
    public float CreateCount = 1f;
    public Prefab? template;
    public float distanceFromPlayerToSpawn = 3f;
    public string? soundFX;

    private Ammo? _ammo;
    private readonly Action _onReload;
    private bool _started;

    public SpawnObjectTowardsCursorOnReload() => _onReload = OnReload;

    protected override void Start()
    {
        if (template is not null) ObjectPooler.SharedInstance?.AddObject(template.Name, template, -1, 99999, 0);
        _ammo = GetComponentInParent<PlayerController>()?.ammo ?? PlayerController.Instance?.ammo;
        if (_ammo is null) Log.GameWarning("SpawnObjectTowardsCursorOnReload: the player has no magazine");
        else _ammo.OnReload += _onReload;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null) _ammo.OnReload -= _onReload;
    }

    public void OnReload()
    {
        // OnReload is public, so it can be called before Start has added the template to the pool;
        // such calls do nothing.
        if (!_started || template is null) return;
        var player = PlayerController.Instance;
        var pool = ObjectPooler.SharedInstance;
        if (player is null || pool is null) return;
        var aim = player.ShootDir;
        // Normalising a zero vector would give NaN, so without an aim the copies go to the right.
        aim = aim == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(aim);
        var p = player.Transform.Position;
        var at = new Vector3(p.X + aim.X * distanceFromPlayerToSpawn, p.Y + aim.Y * distanceFromPlayerToSpawn, 0f);
        // All copies share one position. A count of 1.5 passes for i = 0 and 1, giving two; zero
        // or less gives none.
        for (int i = 0; i < CreateCount; i++) pool.GetPooledObject(template.Name, at);
        WeaponSounds.Play(soundFX);
    }
}
