using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// A list filled from data: item i is the i-th child, made from template (i mod template count) when missing.
/// <see cref="ClearLayout"/> hides every item at once and keeps it for reuse, so a list cleared and refilled in the
/// same frame shows exactly the new data (no item waits for the end-of-frame destroy).
/// </summary>
public class LayoutController : Component
{
    public Prefab[] templates = Array.Empty<Prefab>();

    /// <summary>Calls <paramref name="update"/> with each index and its item. Items past the data's count are
    /// left as they are; clear first to refill.</summary>
    public void Init<TData>(IReadOnlyList<TData> data, Action<int, GameObject> update)
    {
        for (int i = 0; i < data.Count; i++) update(i, GetItem(i));
    }

    public void Init(int count, Action<int, GameObject> update)
    {
        for (int i = 0; i < count; i++) update(i, GetItem(i));
    }

    /// <summary>The i-th item, shown; made from its template when the list is shorter.</summary>
    public GameObject GetItem(int index)
    {
        while (Transform.ChildCount <= index) Create(Transform.ChildCount);
        var go = Transform.GetChild(index).GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
        return go;
    }

    /// <summary>The i-th item if it exists and is shown, else null.</summary>
    public GameObject? GetItemByIndex(int index)
    {
        if (index < 0 || index >= Transform.ChildCount) return null;
        var go = Transform.GetChild(index).GameObject;
        return go.ActiveSelf ? go : null;
    }

    /// <summary>Shown items.</summary>
    public int ItemCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Transform.ChildCount; i++)
                if (Transform.GetChild(i).GameObject.ActiveSelf) n++;
            return n;
        }
    }

    public void ClearLayout()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }

    private void Create(int index)
    {
        if (templates.Length == 0) throw new InvalidOperationException($"List '{Name}' has no item template");
        var template = templates.Length == 1 ? templates[0] : templates[index % templates.Length];
        var go = Instantiate(template, Transform);
        go.Transform.LocalScale = Vector3.One;
        if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        else go.Transform.LocalPosition = Vector3.Zero;
    }
}
