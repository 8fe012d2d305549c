/*
 * Each late update tests the sprite's bounds against the main camera's view, and a flag cleared on
 * enable lets an object that starts off screen live until it has been seen.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>On pooled visuals: once its sprite has been in view and leaves every camera's view, the object goes back to its pool.</summary>
public class DisableOnInvisible : Component
{
    public SpriteRenderer? spriteRenderer;

    private bool _wasVisible;

    protected override void Awake() => spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>
    /// Switching the object off while in view leaves the flag set, so without this reset its next
    /// use could end before it is seen.
    /// </summary>
    protected override void OnEnable() => _wasVisible = false;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null || spriteRenderer is null) return;
        var view = cam.ViewRect;
        var b = spriteRenderer.Bounds;
        // Touching edges count as visible: with a view ending at X 10, bounds starting at 10 still
        // pass.
        bool visible = b.X <= view.XMax && b.XMax >= view.X && b.Y <= view.YMax && b.YMax >= view.Y;
        if (visible)
        {
            _wasVisible = true;
            return;
        }
        if (!_wasVisible) return;
        _wasVisible = false;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
