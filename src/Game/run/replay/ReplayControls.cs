using System.Globalization;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// Watching a replay in the window: Space pauses, 1-4 (or a click on the speed) set 1×/2×/4×/8×, Esc leaves; a bar
/// along the bottom shows how far the replay has played. The player's own devices are read here, never by the game,
/// which sees only the recorded input.
/// </summary>
public sealed class ReplayControls
{
    [ProcessConstant("the four playback speeds; never written")]
    public static readonly int[] Speeds = [1, 2, 4, 8];
    public const string TitleKey = "Replay_Title", PausedKey = "Replay_Paused", EndedKey = "Replay_Ended", HelpKey = "Replay_Help";

    private readonly ReplayPlayback _playback;
    private readonly IInputSource? _device;
    private readonly InputState _now = new(), _before = new();
    private Image? _fill;
    private Label? _label;
    private RectTransform? _bar;
    private float _barWidth;

    public ReplayControls(ReplayPlayback playback, IInputSource? device, int speed = 1)
    {
        _playback = playback;
        _device = device;
        SpeedIndex = Math.Max(0, Array.IndexOf(Speeds, speed));
    }

    public bool Paused { get; set; }

    public int SpeedIndex { get; private set; }

    public int Speed => Speeds[SpeedIndex];

    public bool LeaveRequested { get; private set; }

    /// <summary>Set while a suspended run is re-played to where it stopped: the bar shows that instead.</summary>
    public bool Resuming { get; set; }

    private GameObject? _canvas;

    /// <summary>Takes the bar away (a resumed run is the player's again).</summary>
    public void Remove()
    {
        if (_canvas is not null) GameObject.Destroy(_canvas);
        _canvas = null;
        _fill = null;
        _label = null;
    }

    /// <summary>Reads the player's keys and pointer (once per shown frame).</summary>
    public void Poll()
    {
        if (_device is null) return;
        _before.CopyFrom(_now);
        _device.Poll(_now);
        if (Pressed(Key.Space)) Paused = !Paused;
        if (Pressed(Key.Escape)) LeaveRequested = true;
        for (int i = 0; i < Speeds.Length; i++)
            if (Pressed(Key.D1 + i)) SpeedIndex = i;
        if (_now.MouseButtons[0] && !_before.MouseButtons[0] && _bar is not null && _bar.ContainsScreenPoint(_now.MousePosition))
            SpeedIndex = (SpeedIndex + 1) % Speeds.Length;
    }

    private bool Pressed(Key k) => _now.Keys[(int)k] && !_before.Keys[(int)k];

    /// <summary>The bar and its caption, kept over every scene of the replay.</summary>
    public void Build()
    {
        var canvas = UIFactory.Canvas("ReplayOverlay", sortOrder: 900);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        _canvas = canvas.GameObject;
        var root = canvas.GetComponent<RectTransform>()!;
        var panel = UIFactory.Image(root, "ReplayBar", new Vector2(1240, 44), color: new Color32(10, 12, 20, 200));
        _bar = panel.RectTransform;
        _bar.AnchorMin = _bar.AnchorMax = new Vector2(0.5f, 0f);
        _bar.Pivot = new Vector2(0.5f, 0f);
        _bar.AnchoredPosition = new Vector2(0, 8);
        panel.RaycastTarget = false;
        var track = UIFactory.Image(_bar, "Track", new Vector2(1220, 8), color: new Color32(70, 74, 90, 255));
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = track.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        track.RectTransform.Pivot = new Vector2(0.5f, 0f);
        track.RectTransform.AnchoredPosition = new Vector2(0, 6);
        _barWidth = 1220;
        _fill = UIFactory.Image(track.RectTransform, "Fill", new Vector2(0, 8), color: new Color32(255, 196, 84, 255));
        _fill.RaycastTarget = false;
        _fill.RectTransform.AnchorMin = _fill.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        _fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        _label = UIFactory.Label(_bar, "", 18, TextAlignment.MiddleLeft, new Vector2(1220, 26));
        _label.RectTransform.AnchorMin = _label.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        _label.RectTransform.Pivot = new Vector2(0.5f, 1f);
        _label.RectTransform.AnchoredPosition = new Vector2(0, -2);
        Refresh();
    }

    /// <summary>Brings the bar and caption up to date with the replay's position.</summary>
    public void Refresh()
    {
        if (_fill is null || _label is null) return;
        var r = _playback.Reader;
        float done = r.Frames == 0 ? 1f : Math.Clamp(r.Position / (float)r.Frames, 0f, 1f);
        _fill.RectTransform.SizeDelta = new Vector2(_barWidth * done, 8);
        double total = _playback.Seconds;
        double at = total * done;
        if (Resuming)
        {
            _label.Text = $"{Text(ReplaySystem.ResumingKey, "Resuming the run…")}   {done * 100:0} %";
            return;
        }
        string state = r.Finished ? Text(EndedKey, "Replay over") : Paused ? Text(PausedKey, "Paused") : $"{Speed}×";
        _label.Text = $"{Text(TitleKey, "Replay")}   {Clock(at)} / {Clock(total)}   {state}   ·   {Text(HelpKey, "Space: pause   1-4: speed 1×/2×/4×/8×   Esc: leave")}";
    }

    private static string Text(string key, string fallback) => LocalizationSystem.GetLocalizedValue(key) ?? fallback;

    private static string Clock(double seconds) => TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
