using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.Achievements;

/// <summary>An achievement in the list: its earned or its grey picture; choosing it (click, or moving the
/// selection onto it) shows it in the linked description.</summary>
public class AchieveIcon : DataUIBinding<AchieveData>, ISelectHandler
{
    public Image? icon;
    public Button? button;

    /// <summary>Lit while this entry is the one described.</summary>
    public GameObject? selectedMark;

    public AchieveDescription? description;

    /// <summary>Raised when this entry becomes the described one.</summary>
    public Action<AchieveIcon>? selected;

    private readonly Action _click;

    public AchieveIcon() => _click = Choose;

    protected override void Start() => button?.OnClick.AddListener(_click);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(_click);

    public override void Refresh()
    {
        if (icon is not null)
        {
            icon.Sprite = data?.iconByState();
            icon.Enabled = icon.Sprite is not null;
        }
    }

    public void OnSelect(BaseEventData e) => Choose();

    /// <summary>Shows this entry in the description.</summary>
    public void Choose()
    {
        if (description is not null) description.data = data;
        selected?.Invoke(this);
    }

    public void SetMarked(bool on) => selectedMark?.SetActive(on);

    public static Prefab Template(float size) => new("AchieveIcon", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var bg = go.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.Inset;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var btn = go.AddComponent<Button>();
        btn.TargetGraphic = bg;
        var mark = UIFactory.Image(rt, "Selected", Vector2.Zero, GameUIFactory.Skin.CardSelected);
        mark.Type = ImageType.Sliced;
        mark.BorderScale = GameUISkin.BorderScale;
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch(-3, -3, -3, -3);
        mark.GameObject.SetActive(false);
        var img = UIFactory.Image(rt, "Icon", Vector2.Zero);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.Stretch(6, 6, 6, 6);
        var a = go.AddComponent<AchieveIcon>();
        a.icon = img;
        a.button = btn;
        a.selectedMark = mark.GameObject;
    });
}
