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
/// The first scene, "Loading": applies the edition settings and makes the static data; its <see cref="Loading"/>
/// shows the change log, starts the services (device id, cloud copy) while the bar fills, then hands over to the title.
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
        var bar = new GameObject("GameLoadingUI").AddComponent<GameLoadingUI>();
        bar.progressImg = fill;
        var changelog = Loading.BuildChangelog(root);
        // The bots close it on its first frame (start-up timings stay comparable).
        if (Run.BattleSetup.Autoplay || !Changelog.WaitsForPlayer) changelog.autoClose = 0f;
        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.gameLoadingUI = bar;
        loading.changelogUI = changelog;
    }
}
