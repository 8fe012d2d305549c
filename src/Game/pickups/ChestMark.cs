using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// The off-screen marker of a chest (kind 0) or devil deal (kind 1): while its target is out of view it sits at the
/// screen edge on the line from the player to the target, its arrow pointing at the target; in view it hides.
/// </summary>
public class ChestMark : Component
{
    public const string PoolKey = "ChestMark";

    public Transform? Target;
    public GameObject? ShowObj;
    public Transform? Dir;

    /// <summary>One per marker kind: 0 chest, 1 devil deal.</summary>
    public SpriteRenderer?[] sprites = Array.Empty<SpriteRenderer?>();

    public List<float> Angles = new();

    private static readonly HostLocal<Transform?> s_player = new();

    /// <summary>The player the view is centred on; the pooler's player when not set.</summary>
    public static Transform? player { get => s_player.Value; set => s_player.Value = value; }

    public void SetTrget(Transform? target, int type)
    {
        Target = target;
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i] is { } sr) sr.GameObject.SetActive(i == type);
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var target = Target;
        if (target is null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy) return;
        var center = player ?? ObjectPooler.SharedInstance?.player;
        if (center is null || center.GameObject.IsDestroyed) return;

        Vector2 p = center.Position2D;
        Vector2 d = target.Position2D - p;
        float W = GameController.ScreenToWorldWidth, H = GameController.ScreenToWorldHeight;
        if (MathF.Abs(d.X) < W + 1 && MathF.Abs(d.Y) < H + 1)
        {
            ShowObj?.SetActive(false);
            return;
        }
        var n = Vector2.Normalize(d);
        float sx = n.X < 0 ? -1f : 1f, sy = n.Y < 0 ? -1f : 1f;
        float a = MathF.Abs(n.X / n.Y * H);
        if (a < W)
        {
            float k = sy > 0 ? 0.8f : 0.9f;
            Transform.Position = new Vector3(p.X + sx * a, p.Y + sy * k * H, 0f);
        }
        else
        {
            float b = MathF.Abs(n.Y / n.X * W);
            if (b < H) Transform.Position = new Vector3(p.X + sx * 0.95f * W, p.Y + sy * b, 0f);
        }
        ShowObj?.SetActive(true);
        if (Dir is not null) Dir.Rotation = -MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }
}
