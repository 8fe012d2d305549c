using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// The row of hearts: <see cref="hp"/> full hearts followed by (<see cref="mhp"/> − <see cref="hp"/>) empty ones.
/// Any change of current or maximum HP destroys the row and builds it again; hearts wrap after
/// <see cref="perRow"/>.
/// </summary>
public class HealthUI : Component
{
    public Prefab? fullHeart;
    public Prefab? emptyHeart;
    public readonly List<GameObject> hearts = new();
    public int hp;
    public int mhp;

    public int perRow = 10;
    public float spacing = 30f;

    /// <summary>Full hearts currently shown (built this frame; the destroyed ones go at its end).</summary>
    public int FullCount { get; private set; }

    public int EmptyCount { get; private set; }

    public void OnHpChanged(int value)
    {
        if (value == hp && hearts.Count == Math.Max(mhp, 0)) return;
        hp = value;
        Rebuild();
    }

    public void OnMaxHPChanged(int value)
    {
        if (value == mhp && hearts.Count == Math.Max(mhp, 0)) return;
        mhp = value;
        Rebuild();
    }

    private void Rebuild()
    {
        foreach (var h in hearts) Destroy(h);
        hearts.Clear();
        int full = Math.Clamp(hp, 0, Math.Max(0, mhp));
        int empty = Math.Max(0, mhp - full);
        FullCount = full;
        EmptyCount = empty;
        for (int i = 0; i < full + empty; i++)
        {
            var template = i < full ? fullHeart : emptyHeart;
            if (template is null) continue;
            var go = Instantiate(template, Transform);
            go.Transform.LocalScale = Vector3.One;
            if (go.GetComponent<RectTransform>() is { } rt)
            {
                rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((i % perRow) * spacing, -(i / perRow) * spacing), rt.SizeDelta);
            }
            hearts.Add(go);
        }
    }

    /// <summary>The heart sprite of a template: a UI image.</summary>
    public static Prefab HeartTemplate(string name, Engine.Rendering.Sprite? sprite, float size = 28f) => new(name, go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
    });
}
