/*
 * Turns powerup-applied notifications into a wrapped grid of icons. The observer registered in
 * Awake passes each sender that is a Powerup to Add, which instantiates the template, places the
 * copy by the number of icons already held and binds it. Icons are only ever appended here, so an
 * icon's list index doubles as its grid position.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.UI.Hud;

/// <summary>The strip of powerups taken this run (the HUD's and the pause menu's): every powerup-applied
/// notification adds one icon, bound to the powerup, after the ones before it.</summary>
public class PowerupListUI : Component
{
    public RectTransform? content;
    public Prefab? iconTemplate;
    public int perRow = 16;
    public float iconSize = 40;
    public float gap = 6;

    /// <summary>Margin from the content's top-left corner.</summary>
    public float margin = 6;

    private readonly Action<object?, object?> _onApplied;
    private readonly List<PowerupIcon> _icons = new();

    public PowerupListUI() => _onApplied = (sender, _) =>
    {
        // The powerup arrives as the notification's sender; a null sender or one of another type
        // is ignored.
        if (sender is Powerup p) Add(p);
    };

    protected override void Awake() => NotificationCenter.instance.AddObserver(_onApplied, Powerup.AppliedNotifcation);

    protected override void OnDestroy() => NotificationCenter.instance.RemoveObserver(_onApplied, Powerup.AppliedNotifcation);

    public int Count => _icons.Count;

    public IReadOnlyList<PowerupIcon> Icons => _icons;

    public void Add(Powerup p)
    {
        var parent = content ?? GetComponent<RectTransform>();
        if (parent is null) return;
        iconTemplate ??= PowerupIcon.Template(iconSize);
        int i = _icons.Count;
        var go = Instantiate(iconTemplate, parent.Transform);
        go.Transform.LocalScale = Vector3.One;
        float step = iconSize + gap;
        // Anchored at the top-left, so y falls as rows are added: with the defaults the step is
        // 46, and index 17 lands in column 1, row 1, at (52, -52).
        go.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(margin + (i % perRow) * step, -margin - (i / perRow) * step), new Vector2(iconSize, iconSize));
        var icon = go.GetComponent<PowerupIcon>()!;
        icon.index = i;
        icon.data = p;
        _icons.Add(icon);
    }
}
