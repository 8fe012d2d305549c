using Lanternfall.Game.Core;

namespace Lanternfall.Game.Meta;

/// <summary>Every <see cref="shotsPerBuff"/>-th volley of the gun is a strong one: the volley before it switches on
/// endless piercing and bigger, harder bullets, the strong volley itself switches them off again.</summary>
public class CadenceRune : Rune
{
    public float bonusStatsPerLevel = 0.1f;
    public int shotsPerBuff = 5;

    private int _count;
    private bool _on;
    private readonly Action _onShoot;

    public CadenceRune() => _onShoot = OnShoot;

    public bool IsBuffed => _on;

    protected override void Init()
    {
        shotsPerBuff = Math.Max(2, shotsPerBuff);
        if (player?.gun is { } g) g.OnShoot += _onShoot;
    }

    protected override void OnDestroy()
    {
        if (player?.gun is { } g) g.OnShoot -= _onShoot;
        if (_on) Set(-1);
    }

    private void OnShoot()
    {
        _count++;
        if (_count == shotsPerBuff - 1 && !_on) Set(1);
        else if (_count >= shotsPerBuff)
        {
            _count = 0;
            if (_on) Set(-1);
        }
    }

    private void Set(int sign)
    {
        if (player is null) return;
        _on = sign > 0;
        float bonus = bonusStatsPerLevel * level;
        player.stats[StatType.Piercing].AddFlatBonus(sign * 99);
        player.stats[StatType.ProjectileSize].AddMultiplierBonus(sign * bonus);
        player.stats[StatType.BulletDamage].AddMultiplierBonus(sign * bonus);
    }
}
