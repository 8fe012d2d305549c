using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// The magazine at the aim cursor: one pip per round under the reticle (spent rounds dim), or a thin gauge for
/// large magazines; while a reload runs the gauge fills with its progress. Drawn in window pixels after the cursor
/// moved, so it never trails it.
/// </summary>
public class MouseAmmoUI : Component
{
    public Ammo? ammo;

    /// <summary>Magazines larger than this show a gauge instead of pips.</summary>
    public int maxPips = 12;

    public Color32 roundColor = new(255, 214, 120);
    public Color32 spentColor = new(90, 76, 60, 170);
    public Color32 reloadColor = new(140, 220, 255);

    /// <summary>Its reload bar tells whether a reload runs and how far it has got.</summary>
    public ReloadBar? reloadBar;

    protected override void LateUpdate()
    {
        var cursor = ShootingCursor.Instance;
        if (ammo is null || cursor is null || !cursor.visible) return;
        var (_, h) = Joystick.ScreenSize;
        float unit = Math.Max(1f, h / 720f);
        var at = cursor.Position + new Vector2(0, 22f * unit);
        int max = ammo.maxAmmo, left = Math.Clamp(ammo.amount, 0, max);
        if (reloadBar is not null && reloadBar.Transform.Parent is { } shown && shown.GameObject.ActiveSelf)
        {
            Gauge(at, unit, reloadBar.value, reloadColor);
            return;
        }
        if (max <= maxPips)
        {
            float w = 4f * unit, hgt = 7f * unit, gap = 2f * unit;
            float total = max * w + (max - 1) * gap;
            float x = at.X - total / 2f;
            for (int i = 0; i < max; i++, x += w + gap)
            {
                var r = new RectF(x, at.Y, w, hgt);
                Draw2D.Rect(new RectF(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), new Color32(10, 8, 14, 200));
                Draw2D.Rect(r, i < left ? roundColor : spentColor);
            }
            return;
        }
        Gauge(at, unit, max > 0 ? (float)left / max : 0f, roundColor);
    }

    private static void Gauge(Vector2 at, float unit, float fraction, Color32 color)
    {
        float w = 40f * unit, h = 5f * unit;
        var back = new RectF(at.X - w / 2f - 1, at.Y - 1, w + 2, h + 2);
        Draw2D.Rect(back, new Color32(10, 8, 14, 210));
        Draw2D.Rect(new RectF(at.X - w / 2f, at.Y, w * Math.Clamp(fraction, 0f, 1f), h), color);
    }
}
