using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>A storm over the player: every <see cref="cooldown"/> seconds of game time, <see cref="thundersPerWave"/>
/// strikes on monsters chosen at random within the box around the player (none when it is empty).</summary>
public class ThunderOverTime : CombatEffect
{
    public int baseDamage = 10;
    public float cooldown = 2f;
    public int thundersPerWave = 1;
    public float rangeX = 8f, rangeY = 5f;
    public Transform? player;

    private float _timer;

    protected override void OnNotified(object? sender, object? arg) { }

    protected override void Init() => player ??= Player?.Transform;

    protected override void Update()
    {
        if (cooldown <= 0f) return;
        _timer += Time.DeltaTime;
        if (_timer < cooldown) return;
        _timer -= cooldown;
        Wave();
    }

    public void Wave()
    {
        var thunder = ThunderGenerator.SharedInstance;
        var pool = ObjectPooler.SharedInstance;
        if (thunder is null || pool is null) return;
        var center = player is not null ? player.Position : Transform.Position;
        for (int i = 0; i < thundersPerWave; i++)
        {
            var target = pool.GetRandomEnmey(center, new Vector2(rangeX, rangeY));
            if (target is null) return;
            thunder.GenerateAt(target, baseDamage);
        }
    }
}
