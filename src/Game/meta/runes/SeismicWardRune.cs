/*
 * Places both wards once, when the rune is attached, as children of the player so that they move
 * along with it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Meta;

/// <summary>Two attacking wards stand above and below the player for the run; each level shortens their attack cooldown.</summary>
public class SeismicWardRune : Rune
{
    public Prefab? seismicWardTemplate;
    public float baseCooldown = 3f;
    public float cdrPerLevel = 0.2f;

    public readonly List<GameObject> Wards = new();

    protected override void Init()
    {
        if (player is null || seismicWardTemplate is null) return;
        foreach (var at in new[] { new Vector3(0, 1, 0), new Vector3(0, -1, 0) })
        {
            var go = seismicWardTemplate.Instantiate(at, 0f, player.Transform, worldSpace: false);
            go.SetActive(true);
            // The cooldown is fixed here from the level: level 5 gives 3 - 0.2 * 5 = 2 seconds
            // with the defaults, and from level 15 the 0.1 floor applies.
            if (go.GetComponentInChildren<IShootingSummon>(includeInactive: true) is { } s)
                s.attackCooldown = Math.Max(0.1f, baseCooldown - cdrPerLevel * level);
            Wards.Add(go);
        }
    }
}
