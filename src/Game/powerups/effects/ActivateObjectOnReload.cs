using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>A completed reload activates <see cref="obj"/> (made from <see cref="objTemplate"/> under this object
/// when none is given).</summary>
public class ActivateObjectOnReload : GunEffect
{
    public GameObject? obj;
    public Prefab? objTemplate;

    protected override void Init()
    {
        if (obj is not null || objTemplate is null) return;
        obj = objTemplate.Instantiate(Transform.Position, 0f, Transform);
        obj.SetActive(false);
    }

    protected override void OnReload()
    {
        if (obj is null) return;
        // Re-arm an object that is still showing from the last reload.
        if (obj.ActiveSelf) obj.SetActive(false);
        obj.SetActive(true);
    }
}
