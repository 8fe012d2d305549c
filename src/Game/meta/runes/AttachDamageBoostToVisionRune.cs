/*
 * Finds the tagged vision object once at set-up, hangs a copy of the template under it and writes
 * the level's boost into the copy. Without a template it does nothing; without a vision object it
 * logs an error and stops.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>Monsters inside the player's light take more damage: a copy of the boost aura goes under the vision object.</summary>
public class AttachDamageBoostToVisionRune : Rune
{
    public Prefab? damageBoostTemplate;
    public float damageBoostPerLevel = 0.04f;

    public DamageBoostInRange? Attached { get; private set; }

    protected override void Init()
    {
        if (damageBoostTemplate is null) return;
        var vision = GameObject.FindWithTag(StatChangeRule.PlayerVisionTag);
        if (vision is null)
        {
            Core.Log.GameError("AttachDamageBoostToVisionRune: no object tagged PlayerVision");
            return;
        }
        var go = damageBoostTemplate.Instantiate(Vector3.Zero, 0f, vision.Transform, worldSpace: false);
        go.Transform.LocalPosition = Vector3.Zero;
        // A local scale of 1 leaves the copy's size to the vision object's own scale.
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(true);
        Attached = go.GetComponentInChildren<DamageBoostInRange>(includeInactive: true);
        // Replaces the template's own value: level 3 gives 0.04 × 3 = 0.12.
        if (Attached is not null) Attached.damageBoost = damageBoostPerLevel * level;
    }
}
