using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall;

/// <summary>
/// "atlas": every sprite of the game atlas in a grid at the largest whole scale that fits (flash and outline
/// variants left out), over a dark checkerboard; <c>--atlas-filter TEXT</c> keeps only names containing TEXT
/// ("icon": a sample of generated powerup, rune and achievement icons).
/// "artshow": the art in play through the pixel-perfect camera (a character, monsters, pickups, effects and the
/// darkness around the light); <c>--atlas-filter</c> picks the ground tile there, <c>--ref-height N</c> the camera's
/// reference height (smaller zooms in).
/// </summary>
public static class ArtScenes
{
    public const string AtlasScene = "atlas";
    public const string ShowScene = "artshow";

    public static void Register(string? filter, int referenceHeight = 0)
    {
        SceneManager.Register(AtlasScene, _ => new GameObject("AtlasViewer").AddComponent<AtlasViewer>().Filter = filter);
        SceneManager.Register(ShowScene, _ => ArtShow.Build(filter, referenceHeight));
    }

    internal sealed class AtlasViewer : Component
    {
        private const int Gap = 3;
        private const int MaxThumb = 64;
        private readonly List<Sprite> _sprites = new();
        private readonly List<RectF> _places = new();

        public string? Filter { get; set; }

        /// <summary>Space kept free above the sheet (for a page's tabs).</summary>
        public float Top { get; set; } = 8;

        protected override void Start()
        {
            foreach (var name in GameSprites.Names)
            {
                if (name.Contains('#') || name == "white") continue;
                if (Filter is not null && !name.Contains(Filter, StringComparison.Ordinal)) continue;
                _sprites.Add(GameSprites.Get(name));
            }
            // "--atlas-filter icon" shows a sample of generated icons instead.
            if (Filter is not null && Filter.StartsWith("icon", StringComparison.Ordinal))
                foreach (var kind in new[] { IconKind.Powerup, IconKind.Rune, IconKind.Achievement })
                    for (int i = 0; i < 24; i++) _sprites.Add(GameIcons.Get(kind, $"sample{i}"));
            var backend = GameHost.Current!.Backend;
            float w = backend.ScreenWidth - 16, h = backend.ScreenHeight - 8 - Top;
            // Largest scale at which the sheet fits; big pictures (tiles, masks) show as thumbnails.
            foreach (float scale in new[] { 8f, 6f, 5f, 4f, 3f, 2.5f, 2f, 1.5f, 1f, 0.75f, 0.5f })
                if (TryLayout(w, h, scale)) return;
        }

        private bool TryLayout(float width, float height, float scale)
        {
            _places.Clear();
            float x = 0, y = 0, row = 0;
            foreach (var s in _sprites)
            {
                float k = scale * MathF.Min(1f, MaxThumb / (float)Math.Max(s.Rect.Width, s.Rect.Height));
                float sw = s.Rect.Width * k, sh = s.Rect.Height * k;
                if (x + sw > width && x > 0)
                {
                    x = 0;
                    y += row + Gap * scale;
                    row = 0;
                }
                if (sw > width) return false;
                _places.Add(new RectF(8 + x, Top + y, sw, sh));
                x += sw + Gap * scale;
                row = MathF.Max(row, sh);
            }
            return y + row <= height;
        }

        protected override void Update()
        {
            var backend = GameHost.Current!.Backend;
            Draw2D.Rect(new RectF(0, 0, backend.ScreenWidth, backend.ScreenHeight), new Color32(24, 22, 32));
            for (int i = 0; i < _places.Count; i++)
            {
                var r = _places[i];
                Draw2D.Rect(new RectF(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), new Color32(34, 31, 46));
                Draw2D.Sprite(_sprites[i], new RectF(MathF.Floor(r.X), MathF.Floor(r.Y), r.Width, r.Height), Color32.White);
            }
        }
    }
}
