using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall;

/// <summary>
/// "atlas": every sprite of the game atlas in a grid at the largest whole scale that fits (flash and outline
/// variants left out), over a dark checkerboard; <c>--atlas-filter TEXT</c> keeps only names containing TEXT.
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

    private sealed class AtlasViewer : Component
    {
        private readonly List<Sprite> _sprites = new();
        private float _scale = 1;
        private int _cellW, _cellH, _cols;

        public string? Filter { get; set; }

        protected override void Start()
        {
            foreach (var name in GameSprites.Names)
            {
                if (name.Contains('#') || name == "white") continue;
                if (Filter is not null && !name.Contains(Filter, StringComparison.Ordinal)) continue;
                _sprites.Add(GameSprites.Get(name));
            }
            Layout();
        }

        private void Layout()
        {
            var backend = GameHost.Current!.Backend;
            float w = backend.ScreenWidth - 16, h = backend.ScreenHeight - 16;
            // Cells sized for the common small sprites; big ones (tiles, bosses) span several cells.
            int cw = 1, ch = 1;
            foreach (var s in _sprites)
            {
                if (s.Rect.Width <= 40) cw = Math.Max(cw, s.Rect.Width);
                if (s.Rect.Height <= 40) ch = Math.Max(ch, s.Rect.Height);
            }
            for (_scale = 8; _scale > 1; _scale--)
                if (Fits(w, h, cw, ch, _scale)) break;
            if (!Fits(w, h, cw, ch, _scale))
                for (_scale = 1; _scale > 0.1f && !Fits(w, h, cw, ch, _scale); _scale *= 0.8f) { }
        }

        private bool Fits(float w, float h, int cw, int ch, float scale)
        {
            _cellW = cw + 2;
            _cellH = ch + 2;
            _cols = Math.Max(1, (int)(w / (_cellW * scale)));
            int col = 0, row = 0, rowSpan = 1;
            foreach (var s in _sprites)
            {
                int spanX = Math.Max(1, (int)Math.Ceiling((s.Rect.Width + 2) / (double)_cellW));
                int spanY = Math.Max(1, (int)Math.Ceiling((s.Rect.Height + 2) / (double)_cellH));
                if (spanX > _cols) return false;
                if (col + spanX > _cols)
                {
                    row += rowSpan;
                    col = 0;
                    rowSpan = 1;
                }
                col += spanX;
                rowSpan = Math.Max(rowSpan, spanY);
            }
            return (row + rowSpan) * _cellH * scale <= h;
        }

        protected override void Update()
        {
            var backend = GameHost.Current!.Backend;
            float w = backend.ScreenWidth, h = backend.ScreenHeight;
            Draw2D.Rect(new RectF(0, 0, w, h), new Color32(24, 22, 32));
            int col = 0, row = 0, rowSpan = 1;
            foreach (var s in _sprites)
            {
                int spanX = Math.Max(1, (int)Math.Ceiling((s.Rect.Width + 2) / (double)_cellW));
                int spanY = Math.Max(1, (int)Math.Ceiling((s.Rect.Height + 2) / (double)_cellH));
                if (col + spanX > _cols)
                {
                    row += rowSpan;
                    col = 0;
                    rowSpan = 1;
                }
                var cell = new RectF(8 + col * _cellW * _scale, 8 + row * _cellH * _scale, spanX * _cellW * _scale, spanY * _cellH * _scale);
                if (((col + row) & 1) == 0) Draw2D.Rect(cell, new Color32(32, 29, 43));
                var size = new Vector2(s.Rect.Width, s.Rect.Height) * _scale;
                Draw2D.Sprite(s, new RectF(MathF.Floor(cell.X + (cell.Width - size.X) / 2), MathF.Floor(cell.Y + (cell.Height - size.Y) / 2), size.X, size.Y), Color32.White);
                col += spanX;
                rowSpan = Math.Max(rowSpan, spanY);
            }
        }
    }
}
