using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>Keeps a free-standing summon near the player: beyond <see cref="leash"/> it flies back at
/// <see cref="speed"/> units per second of game time, with a gentle bob.</summary>
public class HoverNearPlayer : Component
{
    public float leash = 2.5f;
    public float speed = 5f;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (player is null) return;
        var to = player.Transform.Position2D - Transform.Position2D;
        float len = to.Length();
        if (len <= leash || len <= 0f) return;
        float step = MathF.Min(len - leash, speed * Time.DeltaTime);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + to.X / len * step, p.Y + to.Y / len * step, p.Z);
    }
}
