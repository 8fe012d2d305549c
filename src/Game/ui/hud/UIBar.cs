using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Hud;

/// <summary>A bar on a slider that nobody drags: the experience bar, the holy shield's recharge. An optional
/// label beside it shows a number (the level, the shield's charges).</summary>
public class UIBar : Component
{
    public Slider? slider;
    public Label? numberTMP;

    /// <summary>Put before the number (for example "Lv.").</summary>
    public string numberPrefix = "";

    private int _number = int.MinValue;

    public void SetValue(float value)
    {
        if (slider is not null) slider.SetValueWithoutNotify(value);
    }

    public void SetValue(int value) => SetValue((float)value);

    public void SetMax(float max)
    {
        if (slider is null) return;
        float v = slider.Value;
        slider.MaxValue = Math.Max(max, slider.MinValue + 1e-4f);
        // The slider redraws only when its value moves: nudge it so the new maximum shows.
        slider.SetValueWithoutNotify(slider.MinValue);
        slider.SetValueWithoutNotify(slider.MaxValue);
        slider.SetValueWithoutNotify(v);
    }

    public void SetMax(int max) => SetMax((float)max);

    public float Normalized => slider?.NormalizedValue ?? 0f;

    /// <summary>Shows <paramref name="n"/> after the prefix; the text is rebuilt only when the number changes.</summary>
    public void SetNumber(int n)
    {
        if (n == _number || numberTMP is null) return;
        _number = n;
        numberTMP.SetNumber(n, numberPrefix);
    }

    public int Number => _number;

    /// <summary>A framed bar of <paramref name="size"/> with its fill in <paramref name="fill"/>.</summary>
    public static UIBar Create(RectTransform parent, string name, Vector2 size, Color32 fill, Sprite? back, Sprite? fillSprite)
    {
        var rt = UIFactory.Object(parent, name, size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = back;
        bg.Type = back is null ? ImageType.Simple : ImageType.Sliced;
        bg.BorderScale = 2;
        bg.Color = back is null ? new Color32(10, 8, 16, 200) : Color32.White;
        bg.RaycastTarget = false;
        var area = UIFactory.Object(rt, "Fill Area", size).Stretch(4, 4, 4, 4);
        var img = UIFactory.Image(area, "Fill", size, fillSprite, fill);
        img.Type = fillSprite is null ? ImageType.Simple : ImageType.Sliced;
        img.BorderScale = 2;
        img.RaycastTarget = false;
        img.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Navigation = new Navigation { Mode = NavigationMode.None };
        slider.FillRect = img.RectTransform;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        var bar = rt.GameObject.AddComponent<UIBar>();
        bar.slider = slider;
        return bar;
    }
}
