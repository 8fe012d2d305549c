using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>
/// The desktop's rewarded-video service: a "video" is a short in-game break (<see cref="RewardVideoPanel"/>) that
/// earns its reward once it has run for <see cref="videoSeconds"/>; skipping it earns nothing. Loads finish after
/// <see cref="loadSeconds"/> of real time. Nothing is contacted; tests make loads fail on purpose.
/// </summary>
public sealed class LocalRewardVideo : IRewardVideoSdk
{
    public float loadSeconds = 0.5f;
    public float videoSeconds = 3f;

    /// <summary>The next this many loads fail (tests).</summary>
    public int FailNextLoads;

    /// <summary>Whether loads may start (tests of the offline case).</summary>
    public bool Online = true;

    public Func<double> RealTime = static () => Time.RealtimeSinceStartup;

    private readonly List<(double At, string Id, AnyThinkAdsRewardAd Listener, bool Ok)> _loads = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    public bool HasNetwork => Online;

    public void Init(string appId, string appKey, bool debugLog) { }

    public void Load(string placementId, AnyThinkAdsRewardAd listener)
    {
        bool ok = FailNextLoads <= 0;
        if (!ok) FailNextLoads--;
        _loads.Add((RealTime() + loadSeconds, placementId, listener, ok));
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId);

    public void Show(string placementId, AnyThinkAdsRewardAd listener)
    {
        _ready.Remove(placementId);
        RewardVideoPanel.Open(listener, videoSeconds);
    }

    public void Poll()
    {
        if (_loads.Count == 0) return;
        double now = RealTime();
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.At > now) continue;
            _loads.RemoveAt(i--);
            if (load.Ok)
            {
                _ready.Add(load.Id);
                load.Listener.OnLoaded();
            }
            else load.Listener.OnLoadFailed("no video available");
        }
    }
}

/// <summary>
/// The stand-in video: a dim screen over everything with a countdown and a skip button. Runs on real time, so it
/// plays through a paused battle. Leaving the scene mid-way counts as closing it early.
/// </summary>
public sealed class RewardVideoPanel : Component
{
    private static readonly HostLocal<RewardVideoPanel?> s_current = new();

    /// <summary>The video on screen, or null.</summary>
    public static RewardVideoPanel? Current
    {
        get
        {
            var p = s_current.Value;
            return p is not null && p ? p : null;
        }
    }

    public AnyThinkAdsRewardAd? listener;
    public float duration = 3f;
    public Label? countdown;
    public Image? fill;
    public Button? skipButton;

    private float _t;
    private bool _started, _done;

    public static RewardVideoPanel Open(AnyThinkAdsRewardAd listener, float seconds)
    {
        var canvas = GameUIFactory.Canvas("RewardVideo", sortOrder: 150);
        var root = canvas.RectTransform;
        GameUIFactory.Backdrop(root, new Color32(6, 6, 12, 235));
        var box = GameUIFactory.Frame(root, "Box", new Vector2(560, 300), FrameStyle.Dialog);
        GameUIFactory.Place(box, 640, 360);
        var brt = box.RectTransform;
        GameUIFactory.Place(GameUIFactory.Title(brt, ServiceKeys.TitleRewardVideo, new Vector2(500, 56), 34), 280, 54);
        var text = GameUIFactory.Text(brt, "", 24, new Vector2(480, 40), TextAlignment.MiddleCenter);
        GameUIFactory.Place(text, 280, 120);
        var back = GameUIFactory.Frame(brt, "BarBack", new Vector2(440, 22), FrameStyle.Inset);
        GameUIFactory.Place(back, 280, 170);
        var bar = UIFactory.Image(back.RectTransform, "Fill", new Vector2(424, 10), null, GameUISkin.Lantern);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var panel = canvas.GameObject.AddComponent<RewardVideoPanel>();
        var skip = GameUIFactory.Button(brt, ServiceKeys.BtnSkipVideo, panel.Skip, new Vector2(220, 54));
        GameUIFactory.Place(skip, 280, 240);
        panel.listener = listener;
        panel.duration = seconds;
        panel.countdown = text;
        panel.fill = bar;
        panel.skipButton = skip;
        s_current.Value = panel;
        panel.Refresh();
        return panel;
    }

    /// <summary>Seconds until the reward.</summary>
    public float Remaining => Math.Max(0, duration - _t);

    protected override void Update()
    {
        if (_done) return;
        if (!_started)
        {
            _started = true;
            listener?.OnVideoStart();
        }
        _t += Time.UnscaledDeltaTime;
        Refresh();
        if (_t < duration) return;
        listener?.OnVideoEnd();
        listener?.OnReward();
        Close();
    }

    private void Refresh()
    {
        if (countdown is not null) countdown.Text = Loc.Format(ServiceKeys.TipsRewardIn, (int)Math.Ceiling(Remaining));
        if (fill is not null) fill.FillAmount = duration <= 0 ? 1 : Math.Clamp(_t / duration, 0, 1);
    }

    /// <summary>Closes early: no reward.</summary>
    public void Skip()
    {
        if (_done) return;
        Close();
    }

    private void Close()
    {
        _done = true;
        var l = listener;
        listener = null;
        Destroy(GameObject);
        l?.OnClose();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
        if (_done) return;
        _done = true;
        var l = listener;
        listener = null;
        l?.OnClose();
    }
}
