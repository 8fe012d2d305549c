/*
 * Builds the battle's HUD as one canvas of widgets and keeps them in step with the player. Create
 * makes the whole tree once and leaves the optional parts inactive; Bind and BindXP then attach it
 * to a player and an experience source. Health and experience arrive through events, and both
 * methods also push the current values, because an event tells only of later changes. Kills, the
 * shield, low health and the heart rows are polled in LateUpdate instead. Start looks for an
 * experience source if none was bound and prepares the glyphs, and OnDestroy takes the event
 * handlers off again.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Art;
using Lanternfall.Game.UI.Hud;
using Lanternfall.Game.UI.Effects;

namespace Lanternfall.Game.Run;

/// <summary>
/// The battle's heads-up display: hearts, the holy shield's charges, the experience bar with the level, the run
/// timer, kills and points, the strip of powerups taken, the level-up banner, the red edge of a hurt or failing
/// player, the ammo at the cursor and the full-screen flash. Every readout redraws only when its number changes.
/// </summary>
public class BattleHud : Component
{
    /// <summary>
    /// Create fills these, except mouseAmmo, which comes from CreateMouseAmmo. The handlers and
    /// update steps test each for null, so a widget that was not built is skipped.
    /// </summary>
    public HealthUI? healthUI;
    public UIBar? xpBar;
    public UIBar? shieldBar;
    public TimerUI? timerUI;
    public PointsUI? pointsUI;
    public Label? killsTMP;
    public PowerupListUI? powerupStrip;
    public LevelUpBanner? levelUpBanner;
    public HurtFeedback? hurtFeedback;
    public MouseAmmoUI? mouseAmmo;
    public BattleGuide? guide;
    public NumberSprite? shieldCharges;
    public GameObject? lowHealthHeart;

    /// <summary>The frame-rate readout of flagged builds (hidden otherwise).</summary>
    public Label? FpsTMP;

    public const string LevelUpKey = "Hud_LevelUp";

    /// <summary>
    /// Shared by the labels' WarmCharacters, which WarmGlyphs prepares; a label that shows more
    /// adds it there, such as ":" for the timer. A readout given a new character needs it added
    /// too.
    /// </summary>
    private const string Digits = "0123456789";

    private PlayerController? _player;
    private PlayerXP? _xp;
    private PreventDamage? _shield;
    /// <summary>
    /// Unscaled time before which UpdateShield does not search again; 0 lets the first search run
    /// at once.
    /// </summary>
    private float _nextShieldLook;
    /// <summary>
    /// The count last written. It starts at -1, which no real count equals, so the first LateUpdate
    /// writes even a 0.
    /// </summary>
    private int _kills = -1;
    /// <summary>
    /// Heart rows the layout below currently allows for; 1 matches the positions Create gives the
    /// shield bar and the strip.
    /// </summary>
    private int _heartRows = 1;
    /// <summary>
    /// Made by Bind as a child of the player and replayed at each level gained; stays null when its
    /// frames are missing, and the level handler then leaves it out.
    /// </summary>
    private GameObject? _levelBurst;

    /// <summary>
    /// Gives null for an unknown name instead of failing, so callers must accept a widget without a
    /// sprite.
    /// </summary>
    public static Sprite? Art(string name) => GameSprites.TryGet(name, out var s) ? s : null;

    /// <summary>
    /// The order of creation is the order of drawing: the red edge comes first, to lie under the
    /// rest, and the flash panel last, to cover it. The flash is handed out separately because the
    /// HUD keeps no reference to it.
    /// </summary>
    public static BattleHud Create(out ScreenFlash flash)
    {
        var canvas = GameUIFactory.Canvas("HUD", sortOrder: 10);
        var root = canvas.RectTransform;
        var hud = canvas.GameObject.AddComponent<BattleHud>();

        // Under everything else of the HUD: the red edge.
        var edge = UIFactory.Image(root, "EdgeGlow", Vector2.Zero, Art("ui_edge_glow"), new Color32(230, 30, 40, 0));
        edge.RaycastTarget = false;
        edge.RectTransform.Stretch();
        edge.Enabled = false;
        hud.hurtFeedback = canvas.GameObject.AddComponent<HurtFeedback>();
        hud.hurtFeedback.edge = edge;

        // Experience along the top edge, the level at its right end.
        var xp = UIBar.Create(root, "XPBar", new Vector2(0, 18), new Color32(96, 196, 255), Art("ui_bar_back"), Art("ui_bar_fill"));
        // Anchored across the full width, so the size is relative to the parent: 92 narrower and
        // shifted 34 to the left, which leaves 12 free on the left (46 - 34) and 80 on the right
        // (46 + 34).
        xp.RectTransform().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-34, -6), new Vector2(-92, 18));
        var lv = GameUIFactory.Text(xp.RectTransform(), "Lv.1", 17, new Vector2(80, 18), TextAlignment.MiddleRight, GameUISkin.Parchment);
        lv.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(80, 20));
        lv.WarmCharacters = Digits;
        xp.numberTMP = lv;
        xp.numberPrefix = "Lv.";
        // The fill takes the interface theme's colour.
        if (xp.slider?.FillRect?.GetComponent<Image>() is { } fill)
        {
            var theme = fill.GameObject.AddComponent<ThemeUIColor>();
            theme.image = fill;
            theme.colors = new[] { new Color32(96, 196, 255), new Color32(242, 196, 107), new Color32(200, 120, 255) };
        }
        hud.xpBar = xp;

        var hearts = UIFactory.Object(root, "HealthUI", new Vector2(300, 30));
        hearts.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -32), new Vector2(300, 30));
        var health = hearts.GameObject.AddComponent<HealthUI>();
        health.fullHeart = HealthUI.HeartTemplate("HeartFull", Art("ui_heart"));
        health.emptyHeart = HealthUI.HeartTemplate("HeartEmpty", Art("ui_heart_empty"));
        hud.healthUI = health;
        // Low on health: a heart beside the row blinks full and empty.
        var warn = UIFactory.Image(root, "LowHealthHeart", new Vector2(28, 28), Art("ui_heart"));
        warn.RaycastTarget = false;
        // Takes the same corner as the heart row. While it shows, LateUpdate moves the row from x
        // 14 to 46, which is 14 plus this heart's 28 and a gap of 4; change these numbers
        // together.
        warn.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -32), new Vector2(28, 28));
        var blink = warn.GameObject.AddComponent<ImageFrameAni>();
        blink.image = warn;
        // Missing sprites are dropped so that the animation gets no null frame.
        blink.aniSpts = new[] { Art("ui_heart"), Art("ui_heart_empty") }.Where(s => s is not null).ToArray()!;
        blink.FrameInterval = 12;
        warn.GameObject.SetActive(false);
        hud.lowHealthHeart = warn.GameObject;

        var shield = UIBar.Create(root, "HolyShieldBar", new Vector2(120, 14), new Color32(255, 236, 150), Art("ui_bar_back"), Art("ui_bar_fill"));
        shield.RectTransform().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -66), new Vector2(120, 14));
        // The charges as a digit sprite beside the bar.
        var digit = UIFactory.Image(shield.RectTransform(), "Charges", new Vector2(15, 21), null, new Color32(255, 236, 150));
        digit.RaycastTarget = false;
        digit.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(15, 21));
        var digits = digit.GameObject.AddComponent<NumberSprite>();
        digits.image = digit;
        // The charge count is drawn from these ten sprites, so the first ten glyphs have to be the
        // digits.
        digits.NumberSpts = DamageNumberText.GlyphSprites.Take(10).ToArray();
        hud.shieldCharges = digits;
        // Hidden until UpdateShield finds a shield on the player.
        shield.GameObject.SetActive(false);
        hud.shieldBar = shield;

        var strip = UIFactory.Object(root, "PowerupStrip", new Vector2(15 * 28, 2 * 28));
        // A cell is 28 wide, the 24 icon plus the gap of 4, and a row holds 15, so the strip is
        // 420 by 112, room for four rows. Keep iconSize, gap and perRow below in line with it.
        strip.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -84), new Vector2(15 * 28, 4 * 28));
        var list = strip.GameObject.AddComponent<PowerupListUI>();
        list.iconSize = 24;
        list.gap = 4;
        list.perRow = 15;
        list.margin = 4;
        list.iconTemplate = PowerupIcon.Template(24, showLevel: false);
        hud.powerupStrip = list;

        var timerLabel = GameUIFactory.Text(root, "", 34, new Vector2(240, 44), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        timerLabel.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(240, 44));
        hud.timerUI = timerLabel.GameObject.AddComponent<TimerUI>();
        hud.timerUI.timerTMP = timerLabel;
        timerLabel.WarmCharacters = Digits + ":";

        // Builds one right-aligned row, icon at the edge and number to its left, and returns only
        // the number's label. The text ends 30 from the edge: 24 for the icon and 6 of space.
        Label Counter(string name, Sprite? icon, float y, Color32 color)
        {
            var row = UIFactory.Object(root, name, new Vector2(150, 28));
            row.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, y), new Vector2(150, 28));
            var img = UIFactory.Image(row, "Icon", new Vector2(24, 24), icon);
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            img.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(24, 24));
            var text = GameUIFactory.Text(row, "0", 22, new Vector2(116, 28), TextAlignment.MiddleRight, color);
            text.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(116, 28));
            text.WarmCharacters = Digits + "-";
            return text;
        }
        hud.killsTMP = Counter("Kills", Art("ui_skull"), -66, GameUISkin.Parchment);
        var points = Counter("Points", Art("ui_coin"), -96, GameUISkin.Lantern);
        // Counter parents the label to its row, so Parent is not null here, and PointsUI sits on
        // the row rather than on the text.
        hud.pointsUI = points.Transform.Parent!.GameObject.AddComponent<PointsUI>();
        hud.pointsUI.pointsTMP = points;

        var banner = UIFactory.Object(root, "LevelUpBanner", new Vector2(520, 90));
        banner.AnchoredPosition = new Vector2(0, 170);
        var bannerText = GameUIFactory.LocalizedText(banner, LevelUpKey, 44, new Vector2(520, 56), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        bannerText.RectTransform.AnchoredPosition = new Vector2(0, 14);
        var bannerLevel = GameUIFactory.Text(banner, "", 26, new Vector2(300, 32), TextAlignment.MiddleCenter, new Color32(140, 220, 255));
        bannerLevel.RectTransform.AnchoredPosition = new Vector2(0, -30);
        hud.levelUpBanner = banner.GameObject.AddComponent<LevelUpBanner>();
        hud.levelUpBanner.textTMP = bannerText;
        var strobe = bannerText.GameObject.AddComponent<ColorStrobber>();
        strobe.targetGraphic = bannerText;
        strobe.strobeColors = new[] { GameUISkin.Lantern, new Color32(255, 250, 230), GameUISkin.LanternDeep };
        strobe.timeBetweenColors = 0.09f;
        hud.levelUpBanner.levelTMP = bannerLevel;
        bannerText.AnimatedScale = bannerLevel.AnimatedScale = true;
        bannerLevel.WarmCharacters = "Lv." + Digits;
        banner.GameObject.SetActive(false);

        hud.FpsTMP = UIFactory.Label(root, "", 18, TextAlignment.MiddleRight, new Vector2(360, 24));
        hud.FpsTMP.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 8), new Vector2(360, 24));
        // LateUpdate writes the text under the same flag.
        hud.FpsTMP.GameObject.SetActive(Log.IsGM);

        hud.guide = BattleGuide.Create(root);
        hud.hurtFeedback.shake = canvas.GameObject.AddComponent<ShortShake2D>();

        var flashRoot = new GameObject("ScreenFlash");
        // The component sits on an object of its own, which stays active while the panel it
        // controls starts inactive; on the panel itself it would be switched off along with it.
        flashRoot.Transform.SetParent(canvas.Transform, false);
        flash = flashRoot.AddComponent<ScreenFlash>();
        var flashImage = UIFactory.Image(root, "FlashPanel", Vector2.Zero, RenderSystem.WhiteSprite, new Color32(255, 255, 255, 110));
        flashImage.RaycastTarget = false;
        flashImage.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flashImage.GameObject.SetActive(false);
        flash.flashPanel = flashImage.GameObject;
        return hud;
    }

    /// <summary>The ammo readout at the cursor lives on its own object, which the combat state shows and hides.</summary>
    public GameObject CreateMouseAmmo()
    {
        // Works before or after Bind: with a player already bound it takes the ammo and reload bar
        // from there, otherwise Bind fills them in later. The object starts inactive.
        var go = new GameObject("MouseAmmoUI");
        go.Transform.SetParent(Transform, false);
        mouseAmmo = go.AddComponent<MouseAmmoUI>();
        mouseAmmo.ammo = _player?.ammo;
        mouseAmmo.reloadBar = _player?.reloadBar;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Kept in fields because removing a handler needs the same delegate that was added; a lambda
    /// written again at the removal would not match and would stay subscribed.
    /// </summary>
    private readonly Action<int> _onHp, _onMaxHp, _onLevel;
    private readonly Action<float> _onXp, _onXpToLevel;

    /// <summary>
    /// The handlers read the widget fields when they are called, not here, so they can be made
    /// before Create has filled those fields.
    /// </summary>
    public BattleHud()
    {
        _onHp = v => healthUI?.OnHpChanged(v);
        _onMaxHp = v => healthUI?.OnMaxHPChanged(v);
        _onLevel = v =>
        {
            xpBar?.SetNumber(v);
            // Compared before the banner is told the new level, while it still holds the old one.
            // BindXP sends the starting level straight to the banner, so binding sets off no
            // burst.
            if (levelUpBanner is not null && v > levelUpBanner.Level && _levelBurst is not null)
            {
                // A ring bursts from the player; on real time, so it plays on behind the level-up choice.
                _levelBurst.SetActive(false);
                // Switched off first so that the object is activated anew even if the ring of the
                // previous level is still showing.
                _levelBurst.SetActive(true);
            }
            levelUpBanner?.OnLevelChanged(v);
        };
        _onXp = v => xpBar?.SetValue(v);
        _onXpToLevel = v => xpBar?.SetMax(v);
    }

    public void Bind(PlayerController player)
    {
        // Detaches from the former player first, so binding again, even to the same player, does
        // not subscribe the handlers twice.
        Unbind();
        _player = player;
        var health = player.playerHealth;
        if (health is not null)
        {
            health.onHealthChange += _onHp;
            health.onMaxHealthChange += _onMaxHp;
            healthUI?.OnMaxHPChanged(health.maxHP);
            healthUI?.OnHpChanged(health.HP);
        }
        hurtFeedback?.Bind(health);
        // Built only once, and only if the ring has frames.
        if (_levelBurst is null && GameSprites.Frames("fx_knockback_ring") is { Length: > 0 } ring)
        {
            _levelBurst = new GameObject("LevelUpBurst");
            _levelBurst.Transform.SetParent(player.Transform, false);
            _levelBurst.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
            var sr = _levelBurst.AddComponent<SpriteRenderer>();
            sr.SortingLayer = SortingLayers.Effects;
            sr.Color = new Color32(140, 220, 255, 220);
            var fx = _levelBurst.AddComponent<SpriteFXRealtime>();
            fx.spriteRenderer = sr;
            fx.sprites = ring;
            fx.secPerFrame = 0.07f;
            fx.loop = false;
            fx.releaseWhenDone = true;
            _levelBurst.SetActive(false);
        }
        // Uses the player's own sprite, or else a renderer found among its children, inactive ones
        // included. The trail is prepared now but left disabled, and hurtFeedback receives it.
        if (hurtFeedback is not null && (player.playerSprite ?? player.GetComponentInChildren<SpriteRenderer>(includeInactive: true)) is { } body)
        {
            var trail = player.GameObject.AddComponent<SpriteTrail>();
            trail.mLeadingSprite = body;
            trail.mTrailTime = 0.35f;
            trail.mTrailSegments = 5;
            trail.Enabled = false;
            trail.Prepare();
            hurtFeedback.trail = trail;
        }
        // Only when CreateMouseAmmo ran before this; if it runs later, it reads the player itself.
        if (mouseAmmo is not null)
        {
            mouseAmmo.ammo = player.ammo;
            mouseAmmo.reloadBar = player.reloadBar;
        }
    }

    /// <summary>The experience bar follows the player's experience (bound when the field has one).</summary>
    public void BindXP(PlayerXP? xp)
    {
        // Leaves the old source before taking the new one, so a repeated call does not double the
        // handlers; null only detaches.
        if (_xp is not null)
        {
            _xp.OnXPChanged -= _onXp;
            _xp.OnXPToLevelChanged -= _onXpToLevel;
            _xp.OnLevelChanged -= _onLevel;
        }
        _xp = xp;
        if (xp is null) return;
        xp.OnXPChanged += _onXp;
        xp.OnXPToLevelChanged += _onXpToLevel;
        xp.OnLevelChanged += _onLevel;
        // The maximum goes in before the value, so the bar measures the value against the right
        // range.
        xpBar?.SetMax(xp.xpToLevel);
        xpBar?.SetValue(xp.xp);
        xpBar?.SetNumber(xp.level);
        levelUpBanner?.OnLevelChanged(xp.level);
    }

    /// <summary>
    /// Removes the health handlers only; those for experience are removed by BindXP.
    /// </summary>
    private void Unbind()
    {
        var health = _player?.playerHealth;
        if (health is null) return;
        health.onHealthChange -= _onHp;
        health.onMaxHealthChange -= _onMaxHp;
    }

    protected override void OnDestroy()
    {
        // The player and its experience may outlive the HUD, and their events would go on calling
        // into a destroyed one.
        Unbind();
        BindXP(null);
    }

    protected override void Start()
    {
        // A fallback for when nobody called BindXP: the controller's experience comes first, then
        // a component on the bound player. With neither, the bar stays unbound.
        if (_xp is null && (GameController.Instance?.playerXP ?? _player?.GetComponent<PlayerXP>()) is { } xp) BindXP(xp);
        WarmGlyphs();
    }

    // The digits of every readout and the level-up banner at each size of its pop are made while the battle loads,
    // not the first time each shows (a glyph made in play allocates and takes time).
    private void WarmGlyphs()
    {
        killsTMP?.WarmGlyphs();
        pointsUI?.pointsTMP?.WarmGlyphs();
        timerUI?.timerTMP?.WarmGlyphs();
        xpBar?.numberTMP?.WarmGlyphs();
        levelUpBanner?.textTMP?.WarmGlyphs(LevelUpBanner.SmallestScale, LevelUpBanner.LargestScale);
        levelUpBanner?.levelTMP?.WarmGlyphs(LevelUpBanner.SmallestScale, LevelUpBanner.LargestScale);
    }

    protected override void LateUpdate()
    {
        if (FpsTMP is not null && Log.IsGM && GameController.Instance is { } gc) FpsTMP.Text = gc.FpsText;
        // Without a BattleStats instance the count reads as 0.
        int kills = BattleStats.Instance?.Kills ?? 0;
        if (kills != _kills && killsTMP is not null)
        {
            _kills = kills;
            killsTMP.SetNumber(kills);
        }
        UpdateShield();
        FollowHeartRows();
        bool low = hurtFeedback is { LowHealth: true };
        // Acts only when the state flips, so the heart and the row are not set again each frame.
        // Without hurtFeedback, health counts as not low.
        if (lowHealthHeart is not null && lowHealthHeart.ActiveSelf != low)
        {
            lowHealthHeart.SetActive(low);
            // The row moves aside for it.
            if (healthUI?.RectTransform() is { } row) row.AnchoredPosition = new Vector2(low ? 46 : 14, row.AnchoredPosition.Y);
        }
    }

    // Many hearts wrap into more rows: the shield bar and the strip move down with them.
    private void FollowHeartRows()
    {
        if (healthUI is null) return;
        // Division rounded up, with at least one row: at 10 hearts per row, 10 hearts give (10 +
        // 9) / 10 = 1, 11 give 2, and 0 still gives 1.
        int rows = Math.Max(1, (Math.Max(0, healthUI.mhp) + healthUI.perRow - 1) / healthUI.perRow);
        if (rows == _heartRows) return;
        // Only the difference is applied, so the widgets also move back up when rows disappear.
        // From one row to three they go down by twice the spacing.
        float shift = (rows - _heartRows) * healthUI.spacing;
        _heartRows = rows;
        foreach (var rt in new[] { shieldBar?.RectTransform(), powerupStrip?.RectTransform() })
            if (rt is not null) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, rt.AnchoredPosition.Y - shift);
    }

    // The holy shield comes with a powerup: looked for once a second until it exists.
    private void UpdateShield()
    {
        if (shieldBar is null) return;
        // The second test catches a reference that is set but no longer live; it is dropped so the
        // search begins again.
        if (_shield is null || !_shield)
        {
            _shield = null;
            if (Time.UnscaledTime < _nextShieldLook) return;
            // Unscaled time, so the search keeps its pace when game time is slowed or stopped.
            // Between looks the bar is left as it is.
            _nextShieldLook = (float)Time.UnscaledTime + 1f;
            _shield = _player?.GetComponentInChildren<PreventDamage>(includeInactive: false);
            if (_shield is null)
            {
                if (shieldBar.GameObject.ActiveSelf) shieldBar.GameObject.SetActive(false);
                return;
            }
            shieldBar.GameObject.SetActive(true);
            // The bar works in shares from 0 to 1, whatever the cooldown.
            shieldBar.SetMax(1f);
        }
        if (_shield.isActive)
        {
            shieldBar.SetValue(1f);
            shieldCharges?.SetNum(_shield.Remaining);
        }
        else
        {
            float next = _shield.NextRecharge, cd = _shield.RealCooldown;
            // A negative NextRecharge counts as the full cooldown still to go, which shows an
            // empty bar; a time already past gives 0 left, a full one.
            float left = next < 0 ? cd : Math.Max(0f, next - _shield.RunTime);
            // Fills as the recharge nears: with a cooldown of 30, a recharge due at 100 and the
            // clock at 85, 15 are left and the bar stands at 0.5. The floor of 0.01 avoids
            // dividing by a zero cooldown.
            shieldBar.SetValue(1f - Math.Clamp(left / Math.Max(0.01f, cd), 0f, 1f));
            shieldCharges?.SetNum(0);
        }
    }
}
