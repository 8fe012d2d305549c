using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>
/// The boss side of the battle screen: the "boss coming" banner with its horn a few seconds before a boss enters
/// (and a short line when one falls), the localised name and health bar of each live boss at the top of the screen,
/// and an off-screen marker at the view's edge pointing at each. Reads the spawner's schedule and the boss tracker.
/// </summary>
public class BossHud : Component
{
    public const string IncomingSound = "boss_incoming";

    /// <summary>Seconds of run time before a boss enters that the banner shows.</summary>
    public const float BannerLead = 4f;
    public const int MaxBars = 2;

    public BossSpawner? spawner;
    public GameTimer? gameTimer;
    public BossBanner? banner;
    public readonly BossHealthBar[] bars = new BossHealthBar[MaxBars];
    public readonly BossMarker?[] markers = new BossMarker?[MaxBars];

    private float _announcedFor = float.NaN;
    private BossTracker? _tracker;

    /// <summary>Times the banner has been raised for an incoming boss.</summary>
    public int Announcements { get; private set; }

    public static BossHud Create(BossSpawner? spawner, GameTimer? timer)
    {
        var canvas = GameUIFactory.Canvas("BossHUD", sortOrder: 11);
        var root = canvas.GetComponent<RectTransform>()!;
        var hud = canvas.GameObject.AddComponent<BossHud>();
        hud.spawner = spawner;
        hud.gameTimer = timer;
        hud.banner = BossBanner.Create(root);
        for (int i = 0; i < MaxBars; i++)
        {
            hud.bars[i] = BossHealthBar.Create(root, i);
            hud.markers[i] = BossMarker.Create(i);
        }
        return hud;
    }

    protected override void Start() => Bind(BossTracker.Instance);

    public void Bind(BossTracker? tracker)
    {
        if (_tracker is not null) _tracker.Died -= OnDied;
        _tracker = tracker;
        if (tracker is not null) tracker.Died += OnDied;
    }

    protected override void OnDestroy() => Bind(null);

    private void OnDied(BossRecord r) => banner?.Show(Loc.Format(LocalizationKeys.TipsBossDefeated, Loc.Get(LocalizationKeys.MonsterName(r.template))), "", 2.5f, defeated: true);

    private bool _warmed;

    // The banner's lines and the bars' names for the bosses of this battle are made while it loads (its first late
    // update, once the spawner has its schedule), not when the first boss comes.
    private void WarmGlyphs()
    {
        _warmed = true;
        var names = new System.Text.StringBuilder();
        var defeated = new System.Text.StringBuilder();
        if (spawner is not null)
            foreach (var b in spawner._BossSpawnList)
            {
                string name = Loc.Get(LocalizationKeys.MonsterName(b.boss));
                names.Append(name);
                defeated.Append(Loc.Format(LocalizationKeys.TipsBossDefeated, name));
            }
        if (banner?.title is { } title)
        {
            title.WarmCharacters = Loc.Get(LocalizationKeys.TipsBossIncoming) + defeated;
            title.WarmGlyphs(BossBanner.SmallestPulse, BossBanner.LargestPulse);
        }
        if (banner?.subtitle is { } subtitle)
        {
            subtitle.WarmCharacters = names.ToString();
            subtitle.WarmGlyphs();
        }
        foreach (var bar in bars)
        {
            if (bar?.nameLabel is { } name)
            {
                name.WarmCharacters = names.ToString();
                name.WarmGlyphs();
            }
            bar?.hpLabel?.WarmGlyphs();
        }
    }

    protected override void LateUpdate()
    {
        if (!_warmed) WarmGlyphs();
        float now = (gameTimer ?? GameTimer.SharedInstance)?.timer ?? 0f;
        if (spawner is not null && !spawner.IsDestroyed)
        {
            float next = spawner.NextBossTime;
            if (next < float.MaxValue && next - now <= BannerLead && next >= now - 0.5f && next != _announcedFor)
            {
                _announcedFor = next;
                Announcements++;
                var who = spawner.NextBossName;
                banner?.Show(Loc.Get(LocalizationKeys.TipsBossIncoming), who.Length > 0 ? Loc.Get(LocalizationKeys.MonsterName(who)) : "", BannerLead + 1f, defeated: false);
                WeaponSounds.Play(IncomingSound);
            }
        }

        // The newest live bosses get the bars, the newest on top.
        int shown = 0;
        var records = _tracker?.records;
        if (records is not null)
            for (int i = records.Count - 1; i >= 0 && shown < MaxBars; i--)
            {
                var r = records[i];
                if (!r.Alive || !r.boss.ActiveInHierarchy) continue;
                bars[shown].Show(r);
                markers[shown]?.SetTarget(r.boss.Transform);
                shown++;
            }
        for (int i = shown; i < MaxBars; i++)
        {
            bars[i].Show(null);
            markers[i]?.SetTarget(null);
        }
    }
}

/// <summary>The banner across the upper screen: a large line and a smaller one under it, fading in and out on real time.</summary>
public class BossBanner : Component
{
    public Label? title, subtitle;
    public Image? band;
    public CanvasGroup? group;
    private float _left, _total;

    public bool Visible => _left > 0f;
    public string Text => title?.Text ?? "";

    /// <summary>The range of the title's pulse of ±4 % (its glyphs are made for it while the battle loads).</summary>
    public const float SmallestPulse = 0.96f, LargestPulse = 1.04f;

    public static BossBanner Create(RectTransform root)
    {
        var band = UIFactory.Image(root, "BossBanner", new Vector2(1280, 120), RenderSystem.WhiteSprite, new Color32(20, 6, 10, 200));
        band.RaycastTarget = false;
        band.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(0, 120));
        var b = band.GameObject.AddComponent<BossBanner>();
        b.band = band;
        b.group = band.GameObject.AddComponent<CanvasGroup>();
        b.title = GameUIFactory.Text(band.RectTransform, "", 52, new Vector2(1200, 64), TextAlignment.MiddleCenter, new Color32(255, 96, 72));
        b.title.AnimatedScale = true;
        b.title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(1200, 64));
        b.subtitle = GameUIFactory.Text(band.RectTransform, "", 28, new Vector2(1200, 40), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        b.subtitle.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(1200, 40));
        band.GameObject.SetActive(false);
        return b;
    }

    public void Show(string text, string sub, float seconds, bool defeated)
    {
        if (title is null) return;
        title.Text = text;
        title.Color = defeated ? GameUISkin.Lantern : new Color32(255, 96, 72);
        if (subtitle is not null) subtitle.Text = sub;
        _left = _total = seconds;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= (float)Time.UnscaledDeltaTime;
        float shown = _total - _left;
        // In over a quarter second, out over the last half; the title pulses while a boss is coming.
        float a = Math.Clamp(MathF.Min(shown / 0.25f, _left / 0.5f), 0f, 1f);
        if (group is not null) group.Alpha = a;
        if (title is not null) title.Transform.LocalScale = Vector3.One * (1f + 0.04f * MathF.Sin(shown * 8f));
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
