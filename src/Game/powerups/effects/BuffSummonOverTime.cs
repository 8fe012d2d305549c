using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Base of the summon buffs on a schedule of the run timer: a deadline <see cref="secondsPerBuff"/> after the start,
/// and each time the timer reaches it every shooting summon of <see cref="SummonTypeID"/> under the player (inactive
/// ones too) is buffed and the deadline moves on.
/// </summary>
public abstract class BuffSummonOverTime : CombatEffect
{
    public string SummonTypeID = "";
    public float secondsPerBuff = 30f;

    private float _deadline;
    private readonly List<IShootingSummon> _summons = new();

    protected override void OnNotified(object? sender, object? arg) { }

    protected static float RunTime => GameTimer.SharedInstance?.timer ?? 0f;

    protected override void Init() => _deadline = RunTime + secondsPerBuff;

    protected abstract void Buff(IShootingSummon summon);

    protected override void Update()
    {
        if (RunTime < _deadline) return;
        _deadline = RunTime + secondsPerBuff;
        var p = Player;
        if (p is null) return;
        _summons.Clear();
        p.GameObject.GetComponentsInChildren(_summons, includeInactive: true);
        foreach (var s in _summons)
            if (s.SummonTypeID == SummonTypeID) Buff(s);
        _summons.Clear();
    }
}
