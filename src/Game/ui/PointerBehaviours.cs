using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

// Small behaviours that react to the pointer and to selection. They work on the object they sit on, next to the
// control (selection events reach every handler on the selected object).

/// <summary>An icon with a hover tip: pointer over shows <see cref="tip"/>, leaving hides it.</summary>
public class TripleTips : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? tip;
    public Label? text;
    public Image? icon;

    protected override void Awake() => tip?.SetActive(false);

    public void OnPointerEnter(PointerEventData e) => tip?.SetActive(true);

    public void OnPointerExit(PointerEventData e) => tip?.SetActive(false);

    /// <summary>Shows or hides the whole item; the tip starts hidden either way.</summary>
    public void SetVis(bool visible)
    {
        GameObject.SetActive(visible);
        tip?.SetActive(false);
    }

    public void SetTxt(string value)
    {
        if (text is not null) text.Text = value;
    }

    public void SetSpt(Sprite? sprite)
    {
        if (icon is not null) icon.Sprite = sprite;
    }
}

/// <summary>Raises <see cref="onDoubleClick"/> when a click is the second of a quick pair.</summary>
public class DoubleClickDetector : Component, IPointerClickHandler
{
    public UIEvent onDoubleClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.ClickCount == 2) onDoubleClick.Invoke();
    }
}

/// <summary>Selects the control on the same object when the pointer comes over it.</summary>
public class SelectOnHover : Component, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData e)
    {
        if (GetComponent<Selectable>() is { } s && s.IsInteractable()) s.Select();
    }
}

/// <summary>Selects the control on the same object when it is clicked.</summary>
public class SelectOnClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e)
    {
        if (GetComponent<Selectable>() is { } s && s.IsInteractable()) s.Select();
    }
}

/// <summary>Shows <see cref="image"/> (a selection frame) while the control on the same object is selected.</summary>
public class SelectorImage : Component, ISelectHandler, IDeselectHandler
{
    public Image? image;

    protected override void Start()
    {
        if (image is not null) image.Enabled = EventSystem.Current?.CurrentSelected == GameObject;
    }

    public void OnSelect(BaseEventData e)
    {
        if (image is not null) image.Enabled = true;
    }

    public void OnDeselect(BaseEventData e)
    {
        if (image is not null) image.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (image is not null) image.Enabled = false;
    }
}

/// <summary>Switches the toggle on the same object on when it is selected (gamepad navigation chooses as it moves).</summary>
public class ToggleOnSelect : Component, ISelectHandler
{
    public void OnSelect(BaseEventData e)
    {
        if (GetComponent<Toggle>() is { } t && t.IsInteractable()) t.IsOn = true;
    }
}

/// <summary>While <see cref="IsEnable"/>, grows to <see cref="scaleTo"/> under the pointer and returns to its own
/// scale when it leaves (on real time).</summary>
public class ScaleOnPointerEnter : Component, IPointerEnterHandler, IPointerExitHandler
{
    public bool IsEnable = true;
    public Vector3 scaleTo = new(1.1f, 1.1f, 1f);
    public float duration = 0.08f;

    private Vector3 _initial;
    private bool _hasInitial;
    private TweenHandle _tween;

    private Vector3 Initial
    {
        get
        {
            if (!_hasInitial)
            {
                _initial = Transform.LocalScale;
                _hasInitial = true;
            }
            return _initial;
        }
    }

    protected override void Awake() => _ = Initial;

    public void OnPointerEnter(PointerEventData e)
    {
        if (IsEnable) ScaleTo(scaleTo);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (IsEnable) ScaleTo(Initial);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        if (_hasInitial) Transform.LocalScale = _initial;
    }

    private void ScaleTo(Vector3 s)
    {
        _tween.Kill();
        _tween = Tween.Scale(Transform, s, duration).SetEase(CustomCurveEase.quadOut).SetUnscaled();
    }
}

/// <summary>Shows <see cref="mouseOverSprite"/> on the image while the pointer is over it.</summary>
public class SpriteSwapOnPointerEnter : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Sprite? mouseOverSprite;

    private Sprite? _initial;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        _initial = image?.Sprite;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (image is not null) image.Sprite = mouseOverSprite;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (image is not null) image.Sprite = _initial;
    }
}
