using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The first scene, "Loading": applies the edition settings, makes the static data, reads the profile and fills a
/// progress bar, then hands over to the title. The publisher services (device id, cloud copy, change log) join here.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        VersionStyle.Instance.Apply();
        GameStaticData.Create();
        // The process-wide sound and option services, from the first scene on (text size, volumes).
        Options.AudioManager.GetOrCreate();
        Options.OptionsApplier.GetOrCreate();
        TandemSDK.Ensure();
        var canvas = GameUIFactory.Canvas("LoadingCanvas");
        var root = canvas.RectTransform;
        var bg = UIFactory.Image(root, "Bg", Vector2.Zero, null, GameUISkin.Night);
        bg.RectTransform.Stretch();
        var glow = UIFactory.Image(root, "Glow", new Vector2(700, 300), GameUISkin.Current.Glow, GameUISkin.Lantern.WithAlpha(0.16f));
        glow.RaycastTarget = false;
        GameUIFactory.Place(glow, 640, 300);
        var title = GameUIFactory.Title(root, LocalizationKeys.TitleGame, new Vector2(800, 110), 80);
        GameUIFactory.Place(title, 640, 300);
        var back = GameUIFactory.Frame(root, "BarBack", new Vector2(520, 26), FrameStyle.Inset);
        GameUIFactory.Place(back, 640, 470);
        var fill = UIFactory.Image(back.RectTransform, "Fill", new Vector2(500, 12), null, GameUISkin.Lantern);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var text = GameUIFactory.LocalizedText(root, LocalizationKeys.TipsLoading, 22, new Vector2(400, 30), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(text, 640, 510);
        new GameObject("GameLoading").AddComponent<GameLoadingProgress>().fill = fill;
    }
}

/// <summary>The start-up's progress bar: the profile is read on its first frame, the bar fills on real time, the
/// title follows.</summary>
public sealed class GameLoadingProgress : Component
{
    public Image? fill;
    public float duration = 0.8f;
    private float _t;
    private bool _leaving;

    protected override void Start() => _ = SaveSystem.data;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (fill is not null) fill.FillAmount = Math.Clamp(_t / duration, 0f, 1f);
        if (_leaving || _t < duration) return;
        _leaving = true;
        SceneManager.LoadScene(TitleScreenController.SceneName);
    }
}
