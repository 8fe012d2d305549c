using System.Numerics;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>Copies of an effect object go under the player for the run; orbitals among them are spread evenly around
/// it (without turning them to face outward).</summary>
public class AttachObjectRune : Rune
{
    public EffectTemplate? template;
    public int amountToAttach = 1;
    public Vector3 posOffset;

    protected override void Init()
    {
        if (player is null || template is null) return;
        var orbitals = new List<Engine.Core.GameObject>();
        for (int i = 0; i < amountToAttach; i++)
        {
            var go = template.Instantiate(player.Transform, posOffset);
            if (go.GetComponentInChildren<IOrbital>(includeInactive: true) is not null) orbitals.Add(go);
        }
        for (int i = 0; i < orbitals.Count; i++)
        {
            float a = MathF.Tau * i / orbitals.Count;
            float r = posOffset.Length() > 0 ? posOffset.Length() : 1.5f;
            orbitals[i].Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
    }
}
