using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Run;

/// <summary>
/// The off-screen marker of a boss: while the boss is out of view it sits just inside the view's edge on the line
/// from the player to the boss, a skull with an arrow pointing at it; in view it hides. Drawn in the world above
/// everything, so it moves with the camera.
/// </summary>
public class BossMarker : Component
{
    public Transform? target;
    public Transform? player;
    public GameObject? showObj;
    public Transform? arrow;

    /// <summary>Distance kept from the view's edge, world units.</summary>
    public float margin = 1.2f;

    public bool Showing => showObj is not null && showObj.ActiveSelf;

    public static BossMarker Create(int slot)
    {
        var go = new GameObject("BossMarker" + slot);
        var marker = go.AddComponent<BossMarker>();
        var show = new GameObject("Show");
        show.Transform.SetParent(go.Transform, false);
        var icon = show.AddComponent<SpriteRenderer>();
        icon.Sprite = WeaponArt.Get("ui_boss_marker");
        icon.SortingLayer = SpecialEffects.AboveDarkness + 1;
        icon.SortingOrder = 5;
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(show.Transform, false);
        var pivot = new GameObject("Tip");
        pivot.Transform.SetParent(arrow.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0.85f, 0f, 0f);
        var ar = pivot.AddComponent<SpriteRenderer>();
        ar.Sprite = WeaponArt.Get("fx_dash_arrow");
        ar.SortingLayer = SpecialEffects.AboveDarkness + 1;
        ar.SortingOrder = 5;
        marker.showObj = show;
        marker.arrow = arrow.Transform;
        show.SetActive(false);
        return marker;
    }

    public void SetTarget(Transform? t)
    {
        target = t;
        if (t is null && showObj is not null && showObj.ActiveSelf) showObj.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var t = target;
        var center = player ?? ObjectPooler.SharedInstance?.player;
        if (t is null || center is null || t.GameObject.IsDestroyed || center.GameObject.IsDestroyed || !t.GameObject.ActiveInHierarchy)
        {
            if (showObj is not null && showObj.ActiveSelf) showObj.SetActive(false);
            return;
        }
        Vector2 p = center.Position2D;
        Vector2 d = t.Position2D - p;
        float W = MathF.Max(2f, GameController.ScreenToWorldWidth - margin);
        float H = MathF.Max(2f, GameController.ScreenToWorldHeight - margin);
        bool inView = MathF.Abs(d.X) < W + margin && MathF.Abs(d.Y) < H + margin;
        if (inView || d.LengthSquared() < 1e-6f)
        {
            if (showObj is not null && showObj.ActiveSelf) showObj.SetActive(false);
            return;
        }
        // Scale the offset down until it touches the inner rectangle of the view.
        float k = MathF.Min(W / MathF.Max(1e-4f, MathF.Abs(d.X)), H / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        Transform.Position = new Vector3(p + d * k, 0f);
        if (arrow is not null) arrow.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        if (showObj is not null && !showObj.ActiveSelf) showObj.SetActive(true);
    }
}
