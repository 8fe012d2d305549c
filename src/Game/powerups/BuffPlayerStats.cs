using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The stat buff of an effect object: applied and removed whole. Every application since the last removal is
/// recorded, so one removal undoes all of them. Only flat entries and positive fractions are applied, because a
/// negative fraction multiplies a reduction that adding its opposite would not undo.
/// </summary>
public class BuffPlayerStats : Component, IStatTableReceiver
{
    public StatChange[] statChanges = Array.Empty<StatChange>();
    public readonly List<StatChange> _statChanges = new();
    public int _stacks;

    public int Stacks => _stacks;

    protected PlayerController? Player => GetComponentInParent<PlayerController>() ?? PlayerController.Instance;

    public void ApplyBuff()
    {
        var player = Player;
        if (player is null) return;
        foreach (var c in statChanges)
        {
            _statChanges.Add(c);
            StatChangeRule.Apply(player, c, asBuff: true, sign: 1);
        }
    }

    public void RemoveBuff()
    {
        var player = Player;
        if (player is not null)
        {
            foreach (var c in _statChanges)
                if (c.isFlatMod || c.value > 0) StatChangeRule.Apply(player, c, asBuff: true, sign: -1);
        }
        _statChanges.Clear();
    }

    public void AddStack()
    {
        _stacks += 1;
        ApplyBuff();
    }

    public void RemoveStacks()
    {
        RemoveBuff();
        _stacks = 0;
    }

    /// <summary>The level's totals, not increments: the buff is applied and removed whole.</summary>
    public void UpdateStat(List<StatChangeLvUp> statChangeLvUps, int level)
    {
        var next = new StatChange[statChangeLvUps.Count];
        for (int i = 0; i < next.Length; i++) next[i] = statChangeLvUps[i].TotalChangeAt(level);
        statChanges = next;
    }
}

/// <summary>A buff that is either on or off, however often it is asked for.</summary>
public class NonStackingBuff : BuffPlayerStats
{
    public bool _isActive;

    public void ApplyNonStackBuff()
    {
        if (_isActive) return;
        ApplyBuff();
        _isActive = true;
    }

    public void RemoveNonStackBuff()
    {
        if (!_isActive) return;
        RemoveBuff();
        _isActive = false;
    }
}

/// <summary>A buff lasting <see cref="duration"/> seconds of game time from its latest activation.</summary>
public class TemporaryRefreshingBuff : BuffPlayerStats
{
    public int duration = 5;
    public float _timer;
    private Coroutine? _routine;

    public bool IsRunning => _routine is not null;

    public void Activate()
    {
        if (_routine is not null)
        {
            _timer = 0;
            return;
        }
        _routine = StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        ApplyBuff();
        _timer = 0;
        while (_timer < duration)
        {
            yield return null;
            _timer += Time.DeltaTime;
        }
        RemoveBuff();
        _routine = null;
        _timer = 0;
    }
}

/// <summary>Each activation adds one more application; the first to run out removes all of them.</summary>
public class TemporaryStackingBuff : BuffPlayerStats
{
    public int duration = 5;

    public void Activate() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        ApplyBuff();
        yield return new WaitForSeconds(duration);
        RemoveBuff();
    }
}
