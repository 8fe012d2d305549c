using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Runs the UI: at frame start (after input) it lays out every canvas and lets the current event system send
/// pointer and navigation events, so handlers run before any Update; when the frame is drawn it lays out again
/// (picking up this frame's changes) and draws the canvases in sort order through <see cref="Draw2D"/>, over the
/// world. Layout and drawing walk each canvas tree in hierarchy order and allocate nothing in steady state.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private enum EntryKind : byte { Graphic, PushClip, PopClip }

    private struct Entry
    {
        public EntryKind Kind;
        public Graphic Graphic;
        public Matrix3x2 LocalToScreen;
        public float Alpha;
        public RectF Clip;
        public bool HasClip;
        public bool Blocks;
    }

    private sealed class CanvasFrame
    {
        public Canvas Canvas = null!;
        // Room for a late-game HUD (a strip of a hundred powerup icons with their levels): a table grown in play
        // was a 10–20 KB copy in the middle of a fight.
        public Entry[] Entries = new Entry[512];
        public int Count;
    }

    // One frame per root canvas shown; frames past _liveFrames are kept with their entry arrays for the next menu
    // that opens (a menu's canvas comes and goes with it, and its frame was made again, and grown, each time).
    private readonly List<CanvasFrame> _frames = new();
    private int _liveFrames;
    private readonly List<Canvas> _sorted = new();
    private GameHost? _host;

    private static readonly HostLocal<UISystem?> s_current = new();

    public static UISystem? Current { get => s_current.Value; private set => s_current.Value = value; }

    public override int Order => 900;

    /// <summary>Window size the UI lays out for; defaults to the backend's.</summary>
    public Vector2 ScreenSize => _host is null ? new Vector2(1280, 720) : new Vector2(_host.Backend.ScreenWidth, _host.Backend.ScreenHeight);

    protected internal override void OnAttached(GameHost host)
    {
        _host = host;
        Current = this;
    }

    protected internal override void OnShutdown()
    {
        if (Current == this) Current = null;
    }

    // Input runs at order −1000 in the same phase, so the UI sees this frame's devices.
    protected internal override void OnFrameStart()
    {
        Rebuild();
        EventSystem.Current?.Process(this);
    }

    protected internal override void OnRender()
    {
        Rebuild();
        for (int i = 0; i < _liveFrames; i++) DrawCanvas(_frames[i]);
    }

    /// <summary>The topmost raycast target under a window point (pixels, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int c = _liveFrames - 1; c >= 0; c--)
        {
            var f = _frames[c];
            for (int i = f.Count - 1; i >= 0; i--)
            {
                ref readonly var e = ref f.Entries[i];
                if (e.Kind != EntryKind.Graphic || !e.Blocks || !e.Graphic.RaycastTarget) continue;
                if (e.HasClip && !e.Clip.Contains(screen)) continue;
                if (e.Graphic.IsDestroyed || !e.Graphic.IsActiveAndEnabled) continue;
                if (!Matrix3x2.Invert(e.LocalToScreen, out var inv)) continue;
                if (e.Graphic.Raycast(Vector2.Transform(screen, inv))) return e.Graphic.GameObject;
            }
        }
        return null;
    }

    /// <summary>Lays out every canvas now (normally done twice per frame by the system itself).</summary>
    public void Rebuild()
    {
        var screen = ScreenSize;
        _sorted.Clear();
        foreach (var c in Canvas.Live)
            if (c.IsRoot) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        while (_frames.Count < _sorted.Count) _frames.Add(new CanvasFrame());
        _liveFrames = _sorted.Count;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var f = _frames[i];
            f.Canvas = _sorted[i];
            f.Count = 0;
            var canvas = f.Canvas;
            canvas.UpdateScale(screen);
            var worldToScreen = canvas.WorldToCanvas * canvas.CanvasToScreenMatrix;
            Walk(f, canvas.Transform, default, 1f, true, default, false, worldToScreen);
        }
    }

    private void Walk(CanvasFrame f, Transform t, in RectF parentRect, float alpha, bool blocks, RectF clip, bool hasClip, in Matrix3x2 worldToScreen)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        RectTransform? rt = null;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        CanvasGroup? cg = null;
        bool mask = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case ContentSizeFitter csf when csf.IsActiveAndEnabled: fitter = csf; break;
                case LayoutGroup lg when lg.IsActiveAndEnabled: group = lg; break;
                case CanvasGroup g when g.IsActiveAndEnabled: cg = g; break;
                case RectMask2D m when m.IsActiveAndEnabled: mask = true; break;
            }
        }
        if (rt is null) return;
        if (t != f.Canvas.Transform) rt.Apply(parentRect);
        fitter?.Fit(rt);
        group?.Arrange(rt.Size);
        if (cg is not null)
        {
            alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
            blocks = cg.IgnoreParentGroups ? cg.BlocksRaycasts : blocks && cg.BlocksRaycasts;
        }
        var m2s = t.LocalToWorld * worldToScreen;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            ref var e = ref Add(f);
            e.Kind = EntryKind.Graphic;
            e.Graphic = g;
            e.LocalToScreen = m2s;
            e.Alpha = alpha;
            e.Clip = clip;
            e.HasClip = hasClip;
            e.Blocks = blocks;
        }
        if (mask)
        {
            var r = RectTransform.ScreenBounds(m2s, rt.Rect);
            clip = hasClip ? RectF.Intersect(clip, r) : r;
            hasClip = true;
            ref var e = ref Add(f);
            e.Kind = EntryKind.PushClip;
            e.Clip = clip;
        }
        var own = rt.Rect;
        for (int i = 0; i < t.ChildCount; i++) Walk(f, t.GetChild(i), own, alpha, blocks, clip, hasClip, worldToScreen);
        if (mask)
        {
            ref var e = ref Add(f);
            e.Kind = EntryKind.PopClip;
        }
    }

    private static ref Entry Add(CanvasFrame f)
    {
        if (f.Count == f.Entries.Length) Array.Resize(ref f.Entries, f.Entries.Length * 2);
        return ref f.Entries[f.Count++];
    }

    private static void DrawCanvas(CanvasFrame f)
    {
        float scale = f.Canvas.Scale;
        for (int i = 0; i < f.Count; i++)
        {
            ref readonly var e = ref f.Entries[i];
            switch (e.Kind)
            {
                case EntryKind.PushClip:
                    Draw2D.PushClip(e.Clip);
                    break;
                case EntryKind.PopClip:
                    Draw2D.PopClip();
                    break;
                default:
                    if (e.Alpha <= 0.001f) break;
                    if (e.HasClip)
                    {
                        // Skip what the clip hides entirely (long scroll lists).
                        var bounds = RectTransform.ScreenBounds(e.LocalToScreen, e.Graphic.RectTransform.Rect);
                        if (!bounds.Overlaps(e.Clip)) break;
                    }
                    e.Graphic.Draw(new UIDrawContext(e.LocalToScreen, e.Alpha, scale));
                    break;
            }
        }
    }
}
