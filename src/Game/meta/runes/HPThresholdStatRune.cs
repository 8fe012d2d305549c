using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>While HP is at most half the maximum (whole-number division) the changes hold, each <see cref="Rune.level"/>
/// times; healed above half they come off exactly.</summary>
public class HPThresholdStatRune : Rune
{
    public StatChange[] statChanges = Array.Empty<StatChange>();

    private bool _on;
    private bool _applying;
    private readonly Action<int> _onHealth;

    public HPThresholdStatRune() => _onHealth = OnHealthChange;

    public bool IsOn => _on;

    protected override void Init()
    {
        if (PlayerHealth is { } h)
        {
            h.onHealthChange += _onHealth;
            OnHealthChange(h.HP);
        }
    }

    protected override void OnDestroy()
    {
        if (PlayerHealth is { } h) h.onHealthChange -= _onHealth;
    }

    private void OnHealthChange(int hp)
    {
        // A maximum-HP change moves HP with it: the rune's own change must not switch it back at once.
        if (_applying || player is null || PlayerHealth is not { } h) return;
        bool low = hp <= h.maxHP / 2;
        if (low == _on) return;
        _on = low;
        int sign = low ? 1 : -1;
        _applying = true;
        for (int l = 0; l < level; l++)
            foreach (var c in statChanges) ApplyStat(player, c, sign);
        _applying = false;
    }
}
