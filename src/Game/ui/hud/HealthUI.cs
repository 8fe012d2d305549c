using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// The row of hearts: <see cref="hp"/> full hearts followed by (<see cref="mhp"/> − <see cref="hp"/>) empty ones;
/// hearts wrap after <see cref="perRow"/>. Each place in the row keeps its heart object: a change of HP switches its
/// image between the two templates' looks (the templates differ only in their image), so healing and hits in play
/// make nothing; a place is built the first time the maximum reaches it, and dropped when the maximum falls below it.
/// </summary>
public class HealthUI : Component
{
    public Prefab? fullHeart;
    public Prefab? emptyHeart;

    /// <summary>The hearts shown, in row order.</summary>
    public readonly List<GameObject> hearts = new();
    public int hp;
    public int mhp;

    public int perRow = 10;
    public float spacing = 30f;

    /// <summary>Full hearts currently shown.</summary>
    public int FullCount { get; private set; }

    public int EmptyCount { get; private set; }

    // One heart object per place of the row, and the look and copy name of each template once a copy was made.
    private readonly List<GameObject> _places = new();
    private Engine.Rendering.Sprite? _fullLook, _emptyLook;
    private string? _fullName, _emptyName;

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
        hearts.Clear();
        int full = Math.Clamp(hp, 0, Math.Max(0, mhp));
        int empty = Math.Max(0, mhp - full);
        FullCount = full;
        EmptyCount = empty;
        int shown = full + empty;
        // A place that must show a template no copy has been made of yet is made again, with the places after
        // it, so the row's objects stay in row order (once per template).
        for (int i = 0; i < Math.Min(shown, _places.Count); i++)
        {
            bool isFull = i < full;
            if ((isFull ? fullHeart : emptyHeart) is null || (isFull ? _fullName : _emptyName) is not null) continue;
            for (int j = _places.Count - 1; j >= i; j--)
            {
                Destroy(_places[j]);
                _places.RemoveAt(j);
            }
            break;
        }
        for (int i = 0; i < shown; i++)
        {
            bool isFull = i < full;
            var template = isFull ? fullHeart : emptyHeart;
            if (template is null)
            {
                if (i < _places.Count) _places[i].SetActive(false);
                continue;
            }
            var go = Place(i, template, isFull);
            if (!go.ActiveSelf) go.SetActive(true);
            hearts.Add(go);
        }
        // Places beyond the maximum go (a maximum lowered by a curse or a deal).
        for (int i = _places.Count - 1; i >= shown; i--)
        {
            Destroy(_places[i]);
            _places.RemoveAt(i);
        }
    }

    // The heart at place i showing the template's look: the place's object switched to it (its look is known, see
    // Rebuild), or a copy of the template made for a new place, which teaches the look.
    private GameObject Place(int i, Prefab template, bool isFull)
    {
        if (i < _places.Count)
        {
            var go = _places[i];
            string name = (isFull ? _fullName : _emptyName)!;
            if (ReferenceEquals(go.Name, name)) return go;
            if (go.GetComponent<Image>() is { } image) image.Sprite = isFull ? _fullLook : _emptyLook;
            go.Name = name;
            return go;
        }
        var made = Instantiate(template, Transform);
        made.Transform.LocalScale = Vector3.One;
        if (made.GetComponent<RectTransform>() is { } rt)
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((i % perRow) * spacing, -(i / perRow) * spacing), rt.SizeDelta);
        if ((isFull ? _fullName : _emptyName) is null)
        {
            var look = made.GetComponent<Image>()?.Sprite;
            if (isFull) (_fullLook, _fullName) = (look, made.Name);
            else (_emptyLook, _emptyName) = (look, made.Name);
        }
        _places.Add(made);
        return made;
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
