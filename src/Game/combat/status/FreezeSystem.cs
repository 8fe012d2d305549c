/*
 * Keeps one recycled record per frozen monster, reachable both from the running list and from the
 * monster's StatusMark, so a lookup needs no search. Freeze either begins a record or lengthens
 * the one the mark holds; Update counts the records down and passes finished ones to End, which
 * undoes what Begin set and recycles the record. Start fills the record stack and registers the
 * overlay templates with the object pool. While the component is enabled it also listens for
 * deaths, to credit kills of frozen monsters.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Freezes monsters: while frozen a monster is not steered, its special does not count down and its animation
/// halts. Each freeze counts down on game time, frame by frame; it ends when the time is up or the monster leaves
/// the scene. Bosses stay frozen a tenth as long; monsters with the ice affix never freeze. One per battle scene.
/// </summary>
public class FreezeSystem : Component, IFreezeSystem
{
    private static readonly HostLocal<FreezeSystem?> s_shared = new();

    public static FreezeSystem? SharedInstance
    {
        get => s_shared.Value;
        set => s_shared.Value = value;
    }

    public const string InflictFreezeEvent = "FreezeSystem.InflictFreezeEvent";

    public const int MaxEffects = 35;

    public StatMod durationMod = new();
    public Prefab? freezeTemplate;
    public Prefab? largeFreezeTemplate;
    public string? soundFX = "freeze";
    public readonly List<FreezeTarget> _currentTargets = new();

    private readonly Stack<FreezeTarget> _free = new();
    /// <summary>
    /// Must not be readonly: SoundGate is a mutable struct, and Play would then change a copy and
    /// let every sound through.
    /// </summary>
    private SoundGate _sound;

    /// <summary>One frozen monster and its time left (seconds of game time).</summary>
    public sealed class FreezeTarget
    {
        public GameObject? target;
        public float duration;

        internal AIComponent? ai;
        internal MonsterAni? ani;
        internal GameObject? effect;
        internal StatusMark? mark;
        /// <summary>
        /// The mark's Life when the freeze began; a different value later means the monster has
        /// since been switched on again.
        /// </summary>
        internal int life;
    }

    StatMod IFreezeSystem.durationMod => durationMod;

    protected override void Awake()
    {
        SharedInstance = this;
        Seam<IFreezeSystem>.Register(this);
    }

    protected override void OnDestroy()
    {
        Seam<IFreezeSystem>.Unregister(this);
        // Clears the slot only if it still holds this instance, since a later Awake may have
        // replaced it.
        if (SharedInstance == this) SharedInstance = null;
    }

    public const int WarmRecords = 256;

    protected override void Start()
    {
        // Records for a late-game field's frozen crowd, made with the battle.
        for (int i = _free.Count; i < WarmRecords; i++) _free.Push(new FreezeTarget());
        _currentTargets.EnsureCapacity(WarmRecords);
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return;
        if (freezeTemplate is not null) pool.AddObject(freezeTemplate.Name, freezeTemplate, -1, MaxEffects, MaxEffects + 1);
        if (largeFreezeTemplate is not null) pool.AddObject(largeFreezeTemplate.Name, largeFreezeTemplate, -1, MaxEffects, MaxEffects + 1);
    }

    public void Freeze(GameObject target, float duration)
    {
        if (target is null) return;
        var affix = target.GetComponent<Affix>();
        if (affix is not null && affix.IsHave(EnumAffix.Ice)) return;
        bool champion = target.Tag == TagLayerUtil.EnemyChampionTag;
        // The cut comes before durationMod: a 1.5 s freeze enters the modifier as 0.15 s.
        if (champion) duration /= 10f;
        var mark = StatusMark.Of(target);
        // A repeat freeze never adds up: it replaces the time left when its duration is longer,
        // and otherwise changes nothing.
        var current = mark.freeze;
        if (current is null) Begin(target, mark, durationMod.Modify(duration), champion);
        else if (duration > current.duration) current.duration = durationMod.Modify(duration);
        _sound.Play(soundFX);
    }

    public bool IsFrozen(GameObject target) => target.GetComponent<StatusMark>()?.freeze is not null;

    private void Begin(GameObject target, StatusMark mark, float seconds, bool champion)
    {
        var ai = target.GetComponent<AIComponent>();
        // Without an AIComponent there is nothing to hold still, so no record is made and IsFrozen
        // stays false.
        if (ai is null)
        {
            EngineLog.Error("ai == null:" + target.Name);
            return;
        }
        if (!target.ActiveInHierarchy) return;
        var f = _free.Count > 0 ? _free.Pop() : new FreezeTarget();
        f.target = target;
        f.duration = seconds;
        f.ai = ai;
        f.ani = target.GetComponent<MonsterAni>();
        f.mark = mark;
        f.life = mark.Life;
        // Set before the notification goes out, so observers already see the monster as frozen; it
        // joins the running list only afterwards.
        mark.freeze = f;
        mark.Set(StatusKind.Freeze, true);
        NotificationCenter.instance.PostNotification(InflictFreezeEvent, this, target);
        ai.frozen = true;
        if (f.ani is not null) f.ani.speed = 0f;
        _currentTargets.Add(f);
        var template = champion ? largeFreezeTemplate : freezeTemplate;
        var pool = ObjectPooler.SharedInstance;
        // An active count of int.MinValue means no overlay is requested; the freeze itself runs on
        // without one.
        if (template is not null && pool is not null && pool.GetPoolActiveCount(template.Name) != int.MinValue)
        {
            f.effect = pool.GetPooledObject(template.Name, target.Transform.Position, target.Transform);
            if (f.effect is not null) f.effect.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs backwards because End removes the entry at i, which shifts only entries already
        // visited.
        for (int i = _currentTargets.Count - 1; i >= 0; i--)
        {
            if (i >= _currentTargets.Count) continue;
            var f = _currentTargets[i];
            f.duration -= dt;
            // The life check catches a monster that was switched off and on between frames: a
            // record from life 3 ends once the mark reads 4, though the target is active.
            bool alive = f.target is not null && f.target.ActiveInHierarchy && f.mark is not null && f.mark.Life == f.life;
            if (f.duration > 0f && alive) continue;
            End(i);
        }
    }

    private void End(int i)
    {
        var f = _currentTargets[i];
        _currentTargets.RemoveAt(i);
        if (f.ai is not null) f.ai.frozen = false;
        if (f.ani is not null) f.ani.speed = 1f;
        // StatusMark drops its record when disabled and may hold a newer one by now, which must
        // not be cleared here.
        if (f.mark is not null && f.mark.freeze == f)
        {
            f.mark.freeze = null;
            f.mark.Set(StatusKind.Freeze, false);
        }
        if (f.effect is not null)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null && !pool.IsDestroyed) pool.Release(f.effect);
            else f.effect.SetActive(false);
        }
        // References are dropped before recycling, and Begin relies on effect being null, as it
        // sets that field only when an overlay is requested.
        f.target = null;
        f.ai = null;
        f.ani = null;
        f.effect = null;
        f.mark = null;
        _free.Push(f);
    }

    /// <summary>Counts a kill for the freeze when a monster dies frozen.</summary>
    private readonly Action<object?, object?> _onDeath;

    /// <summary>
    /// One delegate serves both AddObserver and RemoveObserver, so each switch-on registers the
    /// same object that switch-off removes.
    /// </summary>
    public FreezeSystem() => _onDeath = OnDeath;

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);

    private static void OnDeath(object? sender, object? _)
    {
        // Counts only while the mark still holds its record, so the death event has to arrive
        // before the monster is disabled.
        if (sender is Health h && h.GetComponent<StatusMark>()?.freeze is not null) StatusKills.Count(StatusKind.Freeze);
    }
}
