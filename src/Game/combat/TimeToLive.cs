using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>Returns its pooled object to the pool after <see cref="lifetime"/> seconds of game time. A countdown
/// rather than a scheduled routine, so thousands of bullets cost no allocation per life; the countdowns of a host
/// are kept together in one packed list (<see cref="TimeToLiveCountdowns"/>), counted down after every component's
/// Update, in the order they were switched on, so no bullet needs a call of its own every frame.</summary>
public class TimeToLive : Component
{
    public float lifetime = 1f;

    private TimeToLiveCountdowns? _list;
    private int _handle = -1;

    public float Remaining => _list is { } l && l.Holds(this, _handle) && l.Data(_handle).Pending ? l.Data(_handle).Remaining : 0f;

    protected override void OnEnable()
    {
        var list = PhaseLoops.Get<TimeToLiveCountdowns>();
        if (!list.Holds(this, _handle))
        {
            _list = list;
            _handle = list.Add(this, new TimeToLiveCountdowns.Countdown { Remaining = lifetime, Pending = true });
        }
        else list.Data(_handle) = new TimeToLiveCountdowns.Countdown { Remaining = lifetime, Pending = true };
    }

    protected override void OnDisable()
    {
        _list?.Remove(this, ref _handle);
        _list = null;
    }

    /// <summary>Starts the countdown again from the full lifetime.</summary>
    public void Refresh()
    {
        // Switched off, there is no countdown to restart: the next switch-on starts a full one.
        if (_list is { } l && l.Holds(this, _handle)) l.Data(_handle) = new TimeToLiveCountdowns.Countdown { Remaining = lifetime, Pending = true };
    }

    public void Deactivate()
    {
        if (_list is { } l && l.Holds(this, _handle)) l.Data(_handle).Pending = false;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }

}

/// <summary>The countdowns of every live <see cref="TimeToLive"/> of the host, in switch-on order.</summary>
public sealed class TimeToLiveCountdowns : PhaseLoop<TimeToLive, TimeToLiveCountdowns.Countdown>
{
    public struct Countdown
    {
        public float Remaining;
        /// <summary>False once the object was handed back (it may stay switched on when nothing takes it).</summary>
        public bool Pending;
    }

    public override Phase Phase => Phase.Update;


    protected override void Walk()
    {
        float dt = Time.DeltaTime;
        int pass = CurrentPass;
        int n = Length;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref At(i);
            // A hole, a spent countdown, or one switched on during this pass (it counts from the next).
            if (e.Owner is null || !e.Data.Pending || e.Pass >= pass) continue;
            e.Data.Remaining -= dt;
            if (e.Data.Remaining <= 0f) Expire(e.Owner);
        }
    }

    private static void Expire(TimeToLive owner)
    {
        try
        {
            owner.Deactivate();
        }
        catch (Exception ex)
        {
            Lanternfall.Engine.EngineLog.Exception(ex, owner.GameObject.Name);
        }
    }
}
