using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>
/// The in-run readout: hit points, magazine, run time, level and kills, plus the full-screen damage flash. Texts
/// are rebuilt a few times a second and only when their number changed.
/// </summary>
public class BattleHud : Component
{
    public Label? hpLabel, ammoLabel, timeLabel, levelLabel, killsLabel;

    /// <summary>The frame-rate readout of flagged builds (hidden otherwise).</summary>
    public Label? FpsTMP;

    private PlayerController? _player;
    private int _hp = int.MinValue, _maxHp = int.MinValue, _ammo = int.MinValue, _maxAmmo = int.MinValue;
    private int _seconds = -1, _level = -1, _kills = -1;

    public static BattleHud Create(out ScreenFlash flash)
    {
        var canvas = UIFactory.Canvas("HUD", sortOrder: 10);
        var root = canvas.GetComponent<RectTransform>()!;
        var hud = canvas.GameObject.AddComponent<BattleHud>();

        var panel = UIFactory.Panel(root, "Stats", new Vector2(250, 150));
        panel.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(250, 150));
        var rows = panel.RectTransform;
        Label Row(int i, Color32 color)
        {
            var l = UIFactory.Label(rows, "", 22);
            l.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(14, -10 - i * 26), new Vector2(-28, 26));
            l.Color = color;
            return l;
        }
        hud.hpLabel = Row(0, new Color32(255, 110, 110));
        hud.ammoLabel = Row(1, new Color32(255, 214, 120));
        hud.timeLabel = Row(2, new Color32(230, 230, 240));
        hud.levelLabel = Row(3, new Color32(140, 220, 255));
        hud.killsLabel = Row(4, new Color32(200, 200, 210));

        hud.FpsTMP = UIFactory.Label(root, "", 18, TextAlignment.MiddleRight, new Vector2(360, 24));
        hud.FpsTMP.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -8), new Vector2(360, 24));
        hud.FpsTMP.GameObject.SetActive(Log.IsGM);

        var flashRoot = new GameObject("ScreenFlash");
        flashRoot.Transform.SetParent(canvas.Transform, false);
        flash = flashRoot.AddComponent<ScreenFlash>();
        var flashImage = UIFactory.Image(root, "FlashPanel", Vector2.Zero, RenderSystem.WhiteSprite, new Color32(255, 255, 255, 110));
        flashImage.RaycastTarget = false;
        flashImage.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flashImage.GameObject.SetActive(false);
        flash.flashPanel = flashImage.GameObject;
        return hud;
    }

    public void Bind(PlayerController player) => _player = player;

    // Texts are rebuilt at most this often: readable, and a crowd dying every frame does not make a string a frame.
    private const float RefreshInterval = 0.25f;
    private double _nextRefresh;

    protected override void LateUpdate()
    {
        if (Time.UnscaledTime < _nextRefresh) return;
        _nextRefresh = Time.UnscaledTime + RefreshInterval;
        var health = _player?.playerHealth;
        if (health is not null && (health.HP != _hp || health.maxHP != _maxHp))
        {
            _hp = health.HP;
            _maxHp = health.maxHP;
            hpLabel!.Text = $"{Loc.Get(LocalizationKeys.LabelHealth)} {Math.Max(0, _hp)}/{_maxHp}";
        }
        var ammo = _player?.ammo;
        if (ammo is not null && (ammo.amount != _ammo || ammo.maxAmmo != _maxAmmo))
        {
            _ammo = ammo.amount;
            _maxAmmo = ammo.maxAmmo;
            ammoLabel!.Text = $"{Loc.Get(LocalizationKeys.LabelAmmo)} {_ammo}/{_maxAmmo}";
        }
        var timer = GameTimer.SharedInstance;
        int seconds = timer is not null ? (int)timer.timer : (int)Time.ElapsedTime;
        if (seconds != _seconds)
        {
            _seconds = seconds;
            timeLabel!.Text = timer is not null
                ? $"{Loc.Get(LocalizationKeys.LabelTime)} {timer.TimeRemainingToString()}"
                : $"{Loc.Get(LocalizationKeys.LabelTime)} {seconds / 60:00}:{seconds % 60:00}";
        }
        if (FpsTMP is not null && Log.IsGM && GameController.Instance is { } gc) FpsTMP.Text = gc.FpsText;
        var stats = BattleStats.Instance;
        int level = stats?.Level ?? 1, kills = stats?.Kills ?? 0;
        if (level != _level)
        {
            _level = level;
            levelLabel!.Text = $"{Loc.Get(LocalizationKeys.LabelLevel)} {_level}";
        }
        if (kills != _kills)
        {
            _kills = kills;
            killsLabel!.Text = $"{Loc.Get(LocalizationKeys.LabelKills)} {_kills}";
        }
    }
}
