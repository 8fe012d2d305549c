using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Engine.UI.Samples;

namespace Lanternfall.Bench;

/// <summary>
/// One frame of UI, headless: layout of every canvas twice, pointer and navigation events, and the draw list. First
/// the sample panel with the mouse sweeping over its list, then the same with a HUD of 400 labels and 100 images.
/// </summary>
public static class UIBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        Settings.ResetInMemory();
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        // The sample's labels cost what they cost in a window: glyphs come from raylib's rasterizer.
        Lanternfall.Engine.Rendering.Text.TextDrawer.UseRasterizer(new Lanternfall.Engine.RaylibBackend.RaylibGlyphRasterizer());
        var device = new ScriptedInputDevice();
        host.AddSystem(new InputSystem(device, Lanternfall.Game.Core.GameInputMaps.Maps));
        host.AddSystem(new UISystem());
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas();
        UISample.Build(canvas.RectTransform);
        int frame = 0;
        void Frame()
        {
            frame++;
            device.MoveMouse(new Vector2(800, 200 + frame % 400));
            host.Step(1.0 / 60.0);
        }
        host.RunFrames(30);
        BenchUtil.Report("ui", "sample_frame_us", BenchUtil.Median(7, () => BenchUtil.MsPerCall(500, Frame) * 1000), "us");
        BenchUtil.Report("ui", "sample_draw_commands", Draw2D.Count, "quads");

        var hud = UIFactory.Canvas("HUD", sortOrder: 1);
        for (int i = 0; i < 400; i++)
        {
            var label = UIFactory.Label(hud.RectTransform, $"Score {i * 37} · Счёт · 分数", 18);
            label.RectTransform.SetAnchor(new Vector2(0, 1));
            label.RectTransform.AnchoredPosition = new Vector2(160 + (i % 4) * 320, -12 - (i / 4) * 7);
            label.RaycastTarget = false;
        }
        for (int i = 0; i < 100; i++)
        {
            var img = UIFactory.Image(hud.RectTransform, "Icon", new Vector2(24, 24), UIFactory.Skin.Knob);
            img.RectTransform.SetAnchor(new Vector2((i % 10) / 10f, (i / 10) / 10f));
            img.RaycastTarget = false;
        }
        host.RunFrames(30);
        BenchUtil.Report("ui", "hud_frame_us", BenchUtil.Median(7, () => BenchUtil.MsPerCall(200, Frame) * 1000), "us");
        BenchUtil.Report("ui", "hud_draw_commands", Draw2D.Count, "quads");
        BenchUtil.Report("ui", "alloc_per_frame", BenchUtil.BytesPerCall(500, Frame), "bytes");
    }
}
