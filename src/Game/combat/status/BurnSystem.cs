using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Sets monsters burning: a tick of damage once a second for a few ticks, repeated burns stacking their damage.
/// Ticks run in the physics step. One per battle scene; monsters with the fire affix and the player never burn.
/// Records are recycled through <see cref="FreeBuff"/>, so a battle of thousands of burning monsters allocates
/// nothing once warm.
/// </summary>
public class BurnSystem : Component, IBurnSystem
{
    private static readonly HostLocal<BurnSystem?> s_shared = new();

    public static BurnSystem? SharedInstance
    {
        get => s_shared.Value;
        set => s_shared.Value = value;
    }

    public const string InflictBurnEvent = "BurnSystem.InflictBurnEvent";

    /// <summary>Cap on one tick's damage.</summary>
    public int MaxDamage = 100;

    /// <summary>Flames shown on a burning monster (at most <see cref="MaxEffects"/> at once).</summary>
    public Prefab? burnTemplate;
    public string burnFXOPTag = StatusTemplates.BurnFX;
    public StatMod burnDamageMultiplier = new();
    public StatMod burnDurationMultiplier = new();
    public float baseBurnDuration = 5f;
    public readonly Stack<BurnBuff> FreeBuff = new();
    public readonly List<BurnBuff> ActiveBuff = new();

    public const int MaxEffects = 50;
    public const float TickInterval = 1f;

    public float burnDuration => burnDurationMultiplier.Modify(baseBurnDuration) + 0.1f;

    StatMod IBurnSystem.burnDamageMultiplier => burnDamageMultiplier;

    StatMod IBurnSystem.burnDurationMultiplier => burnDurationMultiplier;

    protected override void Awake()
    {
        SharedInstance = this;
        Seam<IBurnSystem>.Register(this);
    }

    protected override void OnDestroy()
    {
        Seam<IBurnSystem>.Unregister(this);
        if (SharedInstance == this) SharedInstance = null;
    }

    protected override void Start()
    {
        if (burnTemplate is not null) ObjectPooler.SharedInstance?.AddObject(burnFXOPTag, burnTemplate, -1, MaxEffects, MaxEffects + 1);
        // Records for a late-game field's burning crowd, made with the battle.
        for (int i = FreeBuff.Count; i < WarmRecords; i++) FreeBuff.Push(new BurnBuff());
        ActiveBuff.EnsureCapacity(WarmRecords);
    }

    public const int WarmRecords = 512;

    public void Burn(GameObject target, int burnDamage)
    {
        if (target is null || !target.ActiveInHierarchy || target.Layer == TagLayerUtil.PlayerLayer) return;
        var affix = target.GetComponent<Affix>();
        if (affix is not null && affix.IsHave(EnumAffix.Fire)) return;
        var mark = StatusMark.Of(target);
        var buff = mark.burn;
        if (buff is null)
        {
            buff = FreeBuff.Count > 0 ? FreeBuff.Pop() : new BurnBuff();
            var pool = ObjectPooler.SharedInstance;
            buff.burn = pool is not null && pool.GetPoolActiveCount(burnFXOPTag) != int.MinValue
                ? pool.GetPooledObject(burnFXOPTag, target.Transform.Position) : null;
            buff.mark = mark;
            buff.life = mark.Life;
            mark.burn = buff;
            mark.Set(StatusKind.Burn, true);
            ActiveBuff.Add(buff);
        }
        NotificationCenter.instance.PostNotification(InflictBurnEvent, this, null);
        buff.Apply(target, TickInterval, burnDamage, (int)MathF.Floor(burnDuration));
        // A target without health takes nothing: its record goes at the next step.
    }

    /// <summary>The target's index in <see cref="ActiveBuff"/>, or −1.</summary>
    public int IsBurning(GameObject target)
    {
        var buff = target.GetComponent<StatusMark>()?.burn;
        return buff is null ? -1 : ActiveBuff.IndexOf(buff);
    }

    protected override void FixedUpdate() => UpdateLogic(Time.FixedDeltaTime);

    public void UpdateLogic(float step)
    {
        for (int i = ActiveBuff.Count - 1; i >= 0; i--)
        {
            if (i >= ActiveBuff.Count) continue;
            var b = ActiveBuff[i];
            var h = b._health;
            // A monster gone back to its pool (or out again in a new life) burns no more.
            if (h is null || h.isDead || b.mark is null || b.mark.Life != b.life || !b._target!.ActiveInHierarchy)
            {
                ReleaseAt(i);
                continue;
            }
            if (b._count <= 0) continue;
            if (b.burn is not null) b.burn.Transform.Position = b._target.Transform.Position;
            b.runTime += step;
            if (b.runTime < b._cdTime) continue;
            b.runTime = 0f;
            b._count--;
            int hit = Math.Min(MaxDamage, (int)MathF.Floor(burnDamageMultiplier.Modify(b._damege)));
            var source = DamageSource.Push("burn");
            h.HPChange(-hit);
            DamageSource.Pop(source);
            if (h.isDead) StatusKills.Count(StatusKind.Burn);
            if (Log.IsGM) CombatFeedback.ReportHit?.Invoke(b._target.Name, "Fire", hit, h.HP);
            // The hit may have released records (a death notification's observers): look the record up again.
            if (b._count <= 0 && i < ActiveBuff.Count && ActiveBuff[i] == b) ReleaseAt(i);
        }
    }

    private void ReleaseAt(int i)
    {
        var b = ActiveBuff[i];
        ActiveBuff.RemoveAt(i);
        FreeBuff.Push(b);
        if (b.mark is not null && b.mark.burn == b)
        {
            b.mark.burn = null;
            b.mark.Set(StatusKind.Burn, false);
        }
        if (b.burn is not null)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null && !pool.IsDestroyed) pool.Release(b.burn);
        }
        b.Clear();
    }

    /// <summary>Stops every burn, last to first (leaving the battle).</summary>
    public void ReleaseAll()
    {
        for (int i = ActiveBuff.Count - 1; i >= 0; i--) ReleaseAt(i);
    }
}
