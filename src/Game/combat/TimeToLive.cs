using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>Returns its pooled object to the pool after <see cref="lifetime"/> seconds of game time. A countdown
/// rather than a scheduled routine, so thousands of bullets cost no allocation per life.</summary>
public class TimeToLive : Component
{
    public float lifetime = 1f;

    private float _remaining;
    private bool _pending;

    public float Remaining => _pending ? _remaining : 0f;

    protected override void OnEnable()
    {
        _remaining = lifetime;
        _pending = true;
    }

    protected override void OnDisable() => _pending = false;

    /// <summary>Starts the countdown again from the full lifetime.</summary>
    public void Refresh()
    {
        _remaining = lifetime;
        _pending = IsActiveAndEnabled;
    }

    protected override void Update()
    {
        if (!_pending) return;
        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f) Deactivate();
    }

    public void Deactivate()
    {
        _pending = false;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
