using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Curses monsters: <see cref="duration"/> seconds of game time after the curse the monster takes a blow of
/// <see cref="curseDamageMultiplier"/> times the gun's current damage. A second curse while one is pending is
/// ignored. One per battle scene; a second instance removes itself.
/// </summary>
public class CurseSystem : Component, ICurseSystem
{
    private static readonly HostLocal<CurseSystem?> s_instance = new();

    public static CurseSystem? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public const string CurseKillNotification = "CurseSystem.CurseKillNotification";

    public float duration = 1f;
    public float curseDamageMultiplier = 2f;
    public Prefab? curseTemplate;
    public readonly List<Health> _cursedTargets = new();

    private readonly List<CurseRecord> _pending = new();
    private readonly Stack<CurseRecord> _free = new();

    /// <summary>A pending blow: the cursed health, its time left and the effect on it.</summary>
    public sealed class CurseRecord
    {
        public Health? health;
        public float timeLeft;
        internal GameObject? effect;
        internal StatusMark? mark;
        internal int life;
    }

    public Gun? myGun => PlayerController.Instance?.gun;

    protected override void Awake()
    {
        var live = Instance;
        if (live is not null && live && live != this)
        {
            // The status systems share one object: only this component goes.
            Destroy(this);
            return;
        }
        Instance = this;
        Seam<ICurseSystem>.Register(this);
    }

    float ICurseSystem.duration { get => duration; set => duration = value; }

    float ICurseSystem.curseDamageMultiplier { get => curseDamageMultiplier; set => curseDamageMultiplier = value; }

    protected override void OnDestroy()
    {
        Seam<ICurseSystem>.Unregister(this);
        if (Instance == this) Instance = null;
    }

    public const int WarmOverlays = 48, WarmRecords = 512;

    protected override void Start()
    {
        // A curse marks many monsters at once late in a run: their overlays are made with the battle.
        if (curseTemplate is not null) ObjectPooler.SharedInstance?.AddObject(curseTemplate.Name, curseTemplate, -1, 99999, WarmOverlays);
        // And the records of the cursed: a late-game field has a hundred or more at once.
        for (int i = _free.Count; i < WarmRecords; i++) _free.Push(new CurseRecord());
        _cursedTargets.EnsureCapacity(WarmRecords);
        _pending.EnsureCapacity(WarmRecords);
    }

    public void Curse(GameObject target)
    {
        if (target is null) return;
        var health = target.GetComponent<Health>();
        if (health is null || health.isDead) return;
        var mark = StatusMark.Of(target);
        if (mark.curse is not null) return;
        var r = _free.Count > 0 ? _free.Pop() : new CurseRecord();
        r.health = health;
        r.timeLeft = duration;
        r.mark = mark;
        r.life = mark.Life;
        mark.curse = r;
        mark.Set(StatusKind.Curse, true);
        _cursedTargets.Add(health);
        _pending.Add(r);
        var pool = ObjectPooler.SharedInstance;
        if (curseTemplate is not null && pool is not null && pool.GetPoolActiveCount(curseTemplate.Name) != int.MinValue)
        {
            r.effect = pool.GetPooledObject(curseTemplate.Name, target.Transform.Position, target.Transform);
            if (r.effect is not null) r.effect.Transform.LocalPosition = Vector3.Zero;
        }
    }

    public bool IsCursed(GameObject target) => target.GetComponent<StatusMark>()?.curse is not null;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (i >= _pending.Count) continue;
            var r = _pending[i];
            r.timeLeft -= dt;
            if (r.timeLeft > 0f) continue;
            Strike(i);
        }
    }

    private void Strike(int i)
    {
        var r = _pending[i];
        _pending.RemoveAt(i);
        var h = r.health!;
        _cursedTargets.Remove(h);
        bool sameLife = r.mark is not null && r.mark.Life == r.life;
        if (r.mark is not null && r.mark.curse == r)
        {
            r.mark.curse = null;
            r.mark.Set(StatusKind.Curse, false);
        }
        if (r.effect is not null)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null && !pool.IsDestroyed) pool.Release(r.effect);
            else r.effect.SetActive(false);
        }
        var go = h.GameObject;
        r.health = null;
        r.effect = null;
        r.mark = null;
        _free.Push(r);
        if (!sameLife || !go.ActiveInHierarchy || h.isDead) return;
        float gunDamage = myGun?.damage ?? 0f;
        var source = DamageSource.Push("curse");
        h.HPChange((int)MathF.Floor(-(gunDamage * curseDamageMultiplier)));
        DamageSource.Pop(source);
        if (!h.isDead) return;
        StatusKills.Count(StatusKind.Curse);
        NotificationCenter.instance.PostNotification(CurseKillNotification, this, go);
    }
}
