using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>The camera's anchor on the player: enabled during the run, disabled when the player dies.</summary>
public class CameraRig : Component
{
    public float maxLookDistance;
    public Transform? parent;

    protected override void Awake() => parent = Transform.Parent;
}
