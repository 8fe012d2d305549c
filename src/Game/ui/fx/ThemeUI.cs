using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// Shows, of <see cref="objs"/>, only the one whose index is the current interface theme (stored
/// "GameUI_Theme"); updates when created and whenever the theme changes.
/// </summary>
public class ThemeUIBase : Component
{
    /// <summary>The stored setting holding the theme's index.</summary>
    public const string ThemeKey = "GameUI_Theme";

    /// <summary>Posted when the player picks another theme.</summary>
    public const string ThemeChangeEvent = "Skin_ThemeChangeEvent";

    public GameObject?[] objs = Array.Empty<GameObject?>();

    private readonly Action<object?, object?> _onChange;

    public ThemeUIBase() => _onChange = (_, _) => Apply();

    public static int CurrentTheme => Math.Max(0, Settings.GetInt(ThemeKey, 0));

    protected override void Awake()
    {
        Apply();
        NotificationCenter.instance.AddObserver(_onChange, ThemeChangeEvent);
    }

    // Again before the first frame: lists filled after the component was added are read.
    protected override void Start() => Apply();

    protected override void OnDestroy() => NotificationCenter.instance.RemoveObserver(_onChange, ThemeChangeEvent);

    public virtual void Apply()
    {
        int theme = CurrentTheme;
        for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(i == theme);
    }
}

/// <summary>Sets its graphic's colour to the current theme's entry of <see cref="colors"/> (the first when the
/// list is shorter), when created and on every theme change.</summary>
public class ThemeUIColor : ThemeUIBase
{
    public Graphic? image;
    public Color32[] colors = Array.Empty<Color32>();

    public override void Apply()
    {
        image ??= GetComponent<Graphic>();
        if (image is null || colors.Length == 0) return;
        int theme = CurrentTheme;
        image.Color = colors[theme < colors.Length ? theme : 0];
    }
}
