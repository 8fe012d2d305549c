using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>Raises <see cref="onEnter"/> / <see cref="onExit"/> as the pointer comes over and leaves the object.</summary>
public class PointerDetector : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent onEnter { get; } = new();

    public UIEvent onExit { get; } = new();

    public void OnPointerEnter(PointerEventData e) => onEnter.Invoke();

    public void OnPointerExit(PointerEventData e) => onExit.Invoke();
}
