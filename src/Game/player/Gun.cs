using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>
/// The player's weapon: holds the chosen <see cref="GunData"/>, builds its model with one or more muzzles, and fires
/// a volley from every muzzle whenever the shot timer has run out while shooting is on. Every number of a shot is
/// the gun's base value passed through the player's stats, read afresh each time. Runs on game time: it stands
/// still while the time scale is 0 or the game is paused.
/// </summary>
public class Gun : Component
{
    public PlayerController? player;
    public GunData? defaultGun;
    public StatsHolder stats = new();
    public GunData? gunData;

    /// <summary>Raised once per muzzle per volley; the magazine takes one round for each.</summary>
    public event Action? OnShoot;

    public readonly List<Animator> gunAnimators = new();
    public readonly List<Shooter> shooters = new();
    public GameObject? gunObj;
    public SkinBase? skinBaseData;
    public ShootingCursor? SC;
    public bool _isShooting;

    /// <summary>Seconds until the next volley may fire; the cooldown is added to it, so overshoot carries over.</summary>
    public float _shotTimer;

    public GameObject? aimingline;

    // Refilled for every muzzle of every volley rather than allocated.
    private readonly ProjectileRecipe _recipe = new();

    public float shotCooldown => stats[StatType.FireRate].ModifyInverse(Data.shotCooldown);

    public float reloadDuration => stats[StatType.ReloadRate].ModifyInverse(Data.reloadDuration);

    public float damage => stats[StatType.BulletDamage].Modify(Data.damage);

    public int numOfProjectiles => (int)stats[StatType.Projectiles].Modify(Data.numOfProjectiles);

    public float spread => stats[StatType.Spread].Modify(Data.spread);

    public int maxAmmo => Math.Max(1, (int)stats[StatType.MaxAmmo].Modify(Data.maxAmmo));

    public bool shotReady => _shotTimer <= 0f;

    public bool isShooting => _isShooting;

    private GunData Data => gunData ?? defaultGun ?? s_empty;

    [ProcessConstant("an empty stand-in that is never written")]

    private static readonly GunData s_empty = new();

    // The player's stats are taken as early as possible: the magazine subscribes to them when it starts.
    protected override void Awake()
    {
        player ??= GetComponentInParent<PlayerController>(includeInactive: true);
        if (player is not null) stats = player.stats;
    }

    protected override void Start()
    {
        player ??= GetComponentInParent<PlayerController>();
        if (player is not null) stats = player.stats;
        SC ??= ShootingCursor.Instance;
        // The bullets were warmed while the player was being built: they wake here, not at their first shot.
        if (ObjectPooler.SharedInstance is { } pool && gunData?.bulletPrefab is { } bullet)
        {
            pool.WakeFree(bullet.Name);
            // The muzzle flashes too: made with the gun, their animation was set up at the first shot.
            foreach (var shooter in shooters)
                if (shooter.muzzleFlash is { } flash) pool.WakeFree(flash.Name);
        }
    }

    private Joystick? ShootStick => player is not null ? player.ShootJoystick : null;

    public ProjectileRecipe GetProjectileRecipe() => FillProjectileRecipe(new ProjectileRecipe());

    public ProjectileRecipe FillProjectileRecipe(ProjectileRecipe r)
    {
        var d = Data;
        r.objectPoolTag = d.bulletOPTag;
        float dmg = stats[StatType.BulletDamage].Modify(d.damage);
        r.damage = d.isSummonGun ? stats[StatType.SummonDamage].Modify(dmg) : dmg;
        r.skinBaseData = skinBaseData;
        r.projectileSpeed = stats[StatType.ProjectileSpeed].Modify(d.projectileSpeed);
        r.size = stats[StatType.ProjectileSize].Modify(1f);
        r.knockback = stats[StatType.Knockback].Modify(d.knockback);
        r.bounce = Math.Max(0, (int)stats[StatType.Bounce].Modify(d.bounce));
        r.piercing = Math.Max(0, (int)stats[StatType.Piercing].Modify(d.piercing));
        return r;
    }

    /// <summary>Raises the shot event for a shot fired on the gun's behalf (the magazine counts it).</summary>
    public void RaiseShotEvent() => OnShoot?.Invoke();

    public void StartShooting() => _isShooting = true;

    public void StopShooting() => _isShooting = false;

    public void SetAnimationTrigger(string trigger)
    {
        foreach (var a in gunAnimators) a.SetTrigger(trigger);
    }

    /// <summary>Builds the gun's model and registers its bullet's pool. Called once by the loadout.</summary>
    public void LoadGun(GunData? gunToLoad)
    {
        gunData = gunToLoad ?? defaultGun;
        if (gunData is null)
        {
            EngineLog.Error("No gun to load");
            return;
        }
        foreach (var s in shooters)
            if (s) Destroy(s.GameObject);
        shooters.Clear();
        gunAnimators.Clear();
        if (gunObj) Destroy(gunObj);
        gunObj = null;

        var model = gunData.modelPrefab;
        if (model is null)
        {
            EngineLog.Error($"{gunData.model} is not a known gun model.");
            return;
        }
        gunObj = Instantiate(model, Transform);
        gunObj.Transform.LocalPosition = Vector3.Zero;

        aimingline = gunObj.Transform.FindDeep("aimingline")?.GameObject;
        aimingline?.SetActive(false);

        skinBaseData = gunData.GetOnUseSkin();
        gunObj.GetComponentsInChildren(gunAnimators, includeInactive: true);
        if (gunAnimators.Count > 0)
        {
            if (skinBaseData?.GameController is { } controller)
                foreach (var a in gunAnimators) a.Controller = controller;
        }
        else
        {
            EngineLog.Error(model.Name + "is missing an animator.");
        }

        gunObj.GetComponentsInChildren(shooters, includeInactive: true);
        if (shooters.Count == 0) EngineLog.Error(model.Name + "is missing an shooter.");

        var bullet = gunData.bulletPrefab;
        var pool = ObjectPooler.GetOrCreate();
        if (bullet is not null) pool.AddObject(bullet.Name, bullet, -1, 99999, WarmBullets);
        else EngineLog.Error($"{gunData.bullet} is not a known projectile.");
        // The muzzle flashes' pool is made with the gun, not at the first shot.
        foreach (var shooter in shooters)
            if (shooter.muzzleFlash is { } flash && pool.GetPoolActiveCount(flash.Name) == int.MinValue) pool.AddObject(flash.Name, flash, -1, 99999, WarmFlashes);
    }

    /// <summary>Bullets and muzzle flashes made with the gun (more shots, faster fire and the bursts of dying
    /// monsters grow the crowd of bullets in flight to ~700 late in a 20-minute run; these cover it without building
    /// one in the middle of a fight).</summary>
    public const int WarmBullets = 1024, WarmFlashes = 8;

    protected override void Update()
    {
        if (PauseController.isPaused) return;
        var stick = ShootStick;
        if (aimingline is not null)
        {
            bool show = stick is not null && stick.ShowAimingLine;
            if (aimingline.ActiveSelf != show) aimingline.SetActive(show);
        }
        if (_shotTimer > 0f)
        {
            _shotTimer -= Time.DeltaTime;
            return;
        }
        if (_isShooting) Fire(stick);
    }

    private void Fire(Joystick? stick)
    {
        var d = Data;
        float cooldown = shotCooldown;
        if (d.isSummonGun) cooldown = stats[StatType.SummonAttackSpeed].ModifyInverse(cooldown);
        _shotTimer += cooldown;

        Vector2 dir = stick is not null ? stick.Dir : Vector2.Zero;
        if (dir == Vector2.Zero) dir = gunObj is not null ? gunObj.Transform.Right : Transform.Right;
        int count = numOfProjectiles;
        float fan = spread;
        for (int i = 0; i < shooters.Count; i++)
        {
            FillProjectileRecipe(_recipe);
            shooters[i].Shoot(_recipe, dir, count, fan, 0f);
            OnShoot?.Invoke();
        }
        WeaponSounds.Play(d.gunshotSFX);
    }
}
