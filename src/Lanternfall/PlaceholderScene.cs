/*
 * Registers a scene under a name with SceneManager, whose factory builds one object carrying a
 * painter component. That component redraws the whole picture in each Update from the current
 * screen size and game time, and keeps no state of its own.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall;

/// <summary>A stand-in first scene: a few moving shapes and a line of text, proof that the loop draws.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register() => SceneManager.Register(Name, _ => new GameObject("Placeholder").AddComponent<PlaceholderPainter>());

    private sealed class PlaceholderPainter : Component
    {
        protected override void Update()
        {
            var host = GameHost.Current!;
            float w = host.Backend.ScreenWidth, h = host.Backend.ScreenHeight;
            float t = (float)Time.ElapsedTime;
            DebugDraw.Rect(Vector2.Zero, new Vector2(w, h), new Color32(18, 16, 28));
            var c = new Vector2(w / 2, h / 2);
            DebugDraw.Circle(c, h * 0.3f, new Color32(40, 36, 60));
            DebugDraw.Circle(c, h * 0.22f, new Color32(255, 196, 92, 60));
            for (int i = 0; i < 6; i++)
            {
                // The six squares sit Tau / 6 (60 degrees) apart and turn one radian per second, a
                // full circle in about 6.3 s.
                float a = t + i * MathF.Tau / 6;
                // The radius 0.26 h lies between the two circles' 0.22 h and 0.3 h.
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.26f;
                DebugDraw.Rect(p - new Vector2(8, 8), new Vector2(16, 16), new Color32(120, 220, 140));
            }
            DebugDraw.Text("Lanternfall", new Vector2(24, 20), 32, new Color32(255, 214, 120));
            DebugDraw.Text($"frame {Time.FrameCount}  t={t:0.0}s", new Vector2(24, 60), 20, Color32.White);
        }
    }
}
