using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

public enum MoveDirection { None, Left, Up, Right, Down }

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What every UI event carries; a handler sets <see cref="Used"/> to say it consumed the event.</summary>
public class BaseEventData
{
    public EventSystem? EventSystem { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>A navigation step (arrow keys, d-pad, left stick).</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir { get; internal set; }

    public Vector2 MoveVector { get; internal set; }
}

/// <summary>
/// One pointer (the mouse, or one finger) across frames. Positions are window pixels, origin top-left, y down, as
/// input reports them; <see cref="RectTransform.ScreenPointToLocal"/> turns them into a control's own space.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>−1, −2, −3 for the mouse buttons; the touch id for fingers.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Scrolled this frame (+Y away from the user), for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>1 for a single click, 2 for a double click (presses of one object less than 0.3 s apart), …</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press that counted towards <see cref="ClickCount"/>.</summary>
    public float ClickTime { get; internal set; }

    public bool IsTouch { get; internal set; }

    /// <summary>The object under the pointer that receives enter/exit.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler), and that will get up and click.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit by the press, whether it handles it or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Objects the pointer is inside (innermost last), for enter/exit bookkeeping.</summary>
    public List<GameObject> Hovered { get; } = new();

    internal bool Held;
    internal GameObject? ClickTarget;
    internal GameObject? LastPress;
}
