using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>
/// Every cooldown (shortened per level, then by the summon attack-speed stat, read anew each frame) a pooled copy of
/// the template appears at the player. Its <see cref="Pickups.Summons.Spawn"/> is handed the player.
/// </summary>
public class SpawnerRune : Rune
{
    public Prefab? spawnTemplate;
    public float cooldownReductionPerLevel = 0.3f;
    public float baseCooldown = 6f;
    public string? soundFX;

    private float _timer;

    public int SpawnCount { get; private set; }

    public float Cooldown
    {
        get
        {
            float cd = Math.Max(0.2f, baseCooldown - cooldownReductionPerLevel * level);
            return player is null ? cd : Math.Max(0.2f, player.stats[StatType.SummonAttackSpeed].ModifyInverse(cd));
        }
    }

    protected override void Init() => CombatEffect.RegisterTemplate(spawnTemplate, warm: CombatEffect.WarmEffects);

    protected override void Update()
    {
        if (player is null || spawnTemplate is null) return;
        _timer += Time.DeltaTime;
        float cd = Cooldown;
        if (_timer <= cd) return;
        _timer -= cd;
        var go = CombatEffect.Spawn(spawnTemplate, Transform.Position);
        if (go is null) return;
        SpawnCount++;
        if (go.GetComponent<Pickups.Summons.Spawn>() is { } spawn) spawn.player = player;
        Play(soundFX);
    }
}
