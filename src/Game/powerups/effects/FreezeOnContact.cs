using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Freezes what this object touches (objects whose tag contains <see cref="hitTag"/>), or hits as a bullet's
/// hit reaction.</summary>
public class FreezeOnContact : Component, IColliderTrigger
{
    public string hitTag = "Enemy";
    public float duration = 1f;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.GameObject);

    private void Touch(GameObject go)
    {
        if (go.Tag.Contains(hitTag, StringComparison.Ordinal)) FreezeSystem.SharedInstance?.Freeze(go, duration);
    }

    public void OnTargetHit(GameObject go, Health? health) => Touch(go);
}
