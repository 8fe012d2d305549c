using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// A menu button: the pointer entering selects it (so mouse and gamepad share one highlight), being selected raises
/// <see cref="onSelect"/>, a cancel press (Escape, the east button) while selected raises <see cref="onCancel"/>.
/// </summary>
public class MenuEntry : Button, ICancelHandler
{
    public UIEvent onSelect { get; } = new();

    public UIEvent onCancel { get; } = new();

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (IsInteractable()) Select();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        onSelect.Invoke();
    }

    public void OnCancel(BaseEventData e) => onCancel.Invoke();
}
