/*
 * Spawns a pooled lightning strike on a given monster. Start registers the strike template with
 * the object pooler; GenerateAt then takes an instance, writes damage and scale into its harmful
 * child, activates it, plays the sound and posts ThunderHitEvent with the target.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Places pooled lightning strikes on monsters for electro bullets and thunder effects. One per battle scene.
/// Monsters with the thunder affix are immune. <see cref="damageMod"/> scales every strike's damage and
/// <see cref="sizeMultiplier"/> the strike's reach.
/// </summary>
public class ThunderGenerator : Component
{
    private static readonly HostLocal<ThunderGenerator?> s_shared = new();

    public static ThunderGenerator? SharedInstance
    {
        get => s_shared.Value;
        set => s_shared.Value = value;
    }

    public const string ThunderHitEvent = "ThunderGenerator.ThunderHitEvent";

    public Prefab? thunderTemplate;
    public string? soundFX = "thunder";
    public string objectPoolTag = StatusTemplates.Thunder;
    public StatMod damageMod = new();
    public float sizeMultiplier = 1f;

    private SoundGate _sound;

    protected override void Awake() => SharedInstance = this;

    protected override void OnDestroy()
    {
        // Clears the shared reference only while it still points here, so a newer generator that
        // has replaced this one stays reachable.
        if (SharedInstance == this) SharedInstance = null;
    }

    protected override void Start()
    {
        // Sets the reach back to 1, so a multiplier assigned before Start is lost.
        sizeMultiplier = 1f;
        if (thunderTemplate is not null) ObjectPooler.SharedInstance?.AddObject(objectPoolTag, thunderTemplate, -1, 99999, Lanternfall.Game.Powerups.CombatEffect.WarmEffects);
    }

    public void GenerateAt(GameObject target, int damage)
    {
        if (target is null) return;
        var affix = target.GetComponent<Affix>();
        if (affix is not null && affix.IsHave(EnumAffix.Thunder)) return;
        var pool = ObjectPooler.SharedInstance;
        // A count of int.MinValue is taken to mean there is no pool under this tag, and the strike
        // is skipped.
        if (pool is null || pool.GetPoolActiveCount(objectPoolTag) == int.MinValue) return;
        var p = target.Transform.Position;
        var at = new Vector3(p.X + GameRandom.Range(-0.05f, 0.05f), p.Y + GameRandom.Range(-0.05f, 0.05f), p.Z);
        var strike = pool.GetPooledObject(objectPoolTag, at);
        if (strike is null) return;
        strike.Transform.Rotation = GameRandom.Range(-45f, 45f);
        // Inactive children are searched too, because the strike is activated only further down.
        var harm = strike.GetComponentInChildren<Harmful>(includeInactive: true);
        if (harm is not null)
        {
            // Rounds down after the modifier: a modified 2.8 deals 2.
            harm.damageAmount = (int)MathF.Floor(damageMod.Modify(damage));
            // Assigned rather than multiplied, so a reused strike does not keep growing; 2 doubles
            // the template's 0.9 reach to 1.8.
            harm.Transform.LocalScale = new Vector3(sizeMultiplier, sizeMultiplier, sizeMultiplier);
        }
        strike.SetActive(true);
        var sprite = strike.GetComponentInChildren<SpriteRenderer>();
        if (sprite is not null) sprite.FlipX = GameRandom.Value < 0.5f;
        _sound.Play(soundFX);
        NotificationCenter.instance.PostNotification(ThunderHitEvent, this, target);
    }
}
