using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Fades, locks or makes input-transparent a whole UI subtree: alpha multiplies into every graphic below,
/// <see cref="Interactable"/> false disables every control below, <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through to whatever is underneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether controls on <paramref name="go"/> may be used, as far as canvas groups above it say.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips the graphics of its children to its own rectangle (axis-aligned on screen).</summary>
public sealed class RectMask2D : Component
{
}
