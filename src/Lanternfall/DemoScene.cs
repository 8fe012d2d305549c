/*
 * Builds a tabbed showcase whose three pages all exist from the start and are only switched on and
 * off. Build makes the pages, then the tab row, then a Pager on the canvas object, and ends by
 * showing the page StartPage names. Tab clicks and number keys both end in Pager.Show, and the
 * sound buttons go to Play. The order atlas, interface, sounds is repeated in the pages array, the
 * captions, the StartPage switch and the keys, so change these together.
 */
using System.Numerics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Engine.UI.Samples;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall;

/// <summary>
/// "demo": the engine's showcase in three pages — the whole sprite atlas, the UI sample (with English, Russian and
/// Chinese lines) and a button per game sound. Tabs at the top, or keys 1–3; <c>--demo-page atlas|ui|sounds</c>
/// opens a page directly (for screenshots).
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Read once, at the end of Build, so it must be set before the scene loads; a later change
    /// shows only on the next load.
    /// </summary>
    private static readonly HostLocal<string> s_startPage = new(() => "atlas");

    public static string StartPage { get => s_startPage.Value; set => s_startPage.Value = value; }

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Demo", sortOrder: 5);
        var root = canvas.RectTransform;

        var atlas = new GameObject("AtlasPage");
        // The atlas draws itself and is no child of the canvas, so it keeps the tab strip free
        // through Top; setting that here is early enough, since the viewer lays out in Start.
        atlas.AddComponent<ArtScenes.AtlasViewer>().Top = 64;

        var ui = RectTransform.Create("UIPage", root);
        // Leaves 60 at the top for the tabs, which start 8 down and are 48 high, so end at 56.
        ui.Stretch(0, 60, 0, 0);
        var bg = UIFactory.Image(ui, "Background", Vector2.Zero, null, new Color32(20, 18, 28));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var sample = UISample.Build(ui);
        sample.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);

        var sounds = RectTransform.Create("SoundsPage", root);
        sounds.Stretch(0, 60, 0, 0);
        var sbg = UIFactory.Image(sounds, "Background", Vector2.Zero, null, new Color32(20, 18, 28));
        sbg.RectTransform.Stretch();
        sbg.RaycastTarget = false;
        var grid = RectTransform.Create("Grid", sounds);
        grid.Stretch(40, 20, 40, 20);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(230, 44);
        layout.Spacing = new Vector2(12, 10);
        // Distinct gives a name found in both lists one button.
        foreach (var name in GameSounds.Names.Concat(GameSounds.MusicNames).Distinct())
        {
            string n = name;
            UIFactory.Button(grid, n, () => Play(n), new Vector2(230, 44), 18);
        }

        var tabs = RectTransform.Create("Tabs", root);
        tabs.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(0, 48));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = Lanternfall.Engine.Rendering.Text.TextAlignment.MiddleCenter;
        // Sits on the canvas and not on a page, so its key handling goes on when pages are
        // inactive.
        var pager = canvas.GameObject.AddComponent<Pager>();
        pager.pages = new[] { atlas, ui.GameObject, sounds.GameObject };
        string[] captions = { "1 · Atlas", "2 · Interface", "3 · Sounds" };
        for (int i = 0; i < captions.Length; i++)
        {
            // Copied per pass, because the lambdas would otherwise share i, which is 3 after the
            // loop, and each tab would hide all pages.
            int page = i;
            UIFactory.Button(tabs, captions[i], () => pager.Show(page), new Vector2(200, 44), 20);
        }
        pager.Show(StartPage switch { "ui" => 1, "sounds" => 2, _ => 0 });
    }

    private static void Play(string name)
    {
        var audio = AudioSystem.Current;
        if (audio is null || !GameSounds.TryGet(name, out var clip)) return;
        var bus = GameSounds.MusicNames.Contains(name) ? AudioBus.Music : AudioBus.Effects;
        // Stops the running track first so that two don't overlap; effects may sound over each
        // other and over music.
        if (bus == AudioBus.Music) audio.Mixer.StopAll(AudioBus.Music);
        audio.PlayOneShot(clip, 1f, 1f, 0f, bus);
    }

    private sealed class Pager : Component
    {
        public GameObject[] pages = Array.Empty<GameObject>();

        public void Show(int page)
        {
            // An index outside the array hides all pages.
            for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        }

        protected override void Update()
        {
            var input = InputSystem.Current;
            if (input is null) return;
            if (input.WasKeyPressed(Key.D1)) Show(0);
            if (input.WasKeyPressed(Key.D2)) Show(1);
            if (input.WasKeyPressed(Key.D3)) Show(2);
        }
    }
}
