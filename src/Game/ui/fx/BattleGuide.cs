using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// The battle tutorial: hidden at the start of every run; on the player's first run (stored "BattleGuide" unset)
/// it pauses the game and shows how to move and aim; its confirm button resumes, hides it and stores
/// "BattleGuide" = 1. Runs the bot plays, or started without the title, never show it.
/// </summary>
public class BattleGuide : Component
{
    public const string SettingKey = "BattleGuide";
    public const string TextKey = "Guide_Battle";
    public const string ConfirmKey = "Guide_Confirm";

    public GameObject? panel;
    public Button? confirmButton;

    /// <summary>Set by the title when it starts a run (a battle started directly skips the tutorial).</summary>
    public static bool FromTitle { get => s_fromTitle.Value; set => s_fromTitle.Value = value; }

    private static readonly HostLocal<bool> s_fromTitle = new();

    private readonly Action _confirm;
    private bool _paused;

    public BattleGuide() => _confirm = Confirm;

    public bool Showing => panel is { ActiveInHierarchy: true };

    public static bool ShouldShow => FromTitle && !BattleSetup.Autoplay && Settings.GetInt(SettingKey, 0) == 0;

    protected override void Start()
    {
        panel?.SetActive(false);
        confirmButton?.OnClick.AddListener(_confirm);
        if (!ShouldShow) return;
        FromTitle = false;
        PauseController.SharedInstance?.Pause();
        _paused = true;
        panel?.SetActive(true);
        confirmButton?.Select();
    }

    // The intro unpauses when it hands over to combat, possibly after this card paused: it holds the pause while it shows.
    protected override void Update()
    {
        if (_paused && Showing && !PauseController.isPaused) PauseController.SharedInstance?.Pause();
    }

    protected override void OnDestroy() => confirmButton?.OnClick.RemoveListener(_confirm);

    public void Confirm()
    {
        if (_paused) PauseController.SharedInstance?.UnPause();
        _paused = false;
        panel?.SetActive(false);
        Settings.SetInt(SettingKey, 1);
    }

    /// <summary>The tutorial card over the HUD: the two sticks drawn as animated pictures, a text and a button.</summary>
    public static BattleGuide Create(RectTransform root)
    {
        var go = UIFactory.Object(root, "BattleGuide", Vector2.Zero).Stretch();
        GameUIFactory.Backdrop(go, new Color32(6, 4, 10, 200));
        var card = GameUIFactory.Frame(go, "Card", new Vector2(640, 360), FrameStyle.Dialog);
        var crt = card.RectTransform;
        Image Stick(float x)
        {
            var img = UIFactory.Image(crt, "Stick", new Vector2(96, 96), Lanternfall.Game.Player.StickArt.Ring);
            img.RaycastTarget = false;
            img.RectTransform.AnchoredPosition = new Vector2(x, 70);
            var knob = UIFactory.Image(img.RectTransform, "Knob", new Vector2(44, 44), Lanternfall.Game.Player.StickArt.Disc);
            knob.RaycastTarget = false;
            // The knob leans one way and back, as a thumb would push it.
            knob.GameObject.AddComponent<KnobSway>();
            return img;
        }
        Stick(-150);
        var aimStick = Stick(150);
        // The reticle the right stick moves, blinking between its two looks.
        var reticle = UIFactory.Image(crt, "Reticle", new Vector2(40, 40), Lanternfall.Game.Player.StickArt.Crosshair);
        reticle.RaycastTarget = false;
        reticle.RectTransform.AnchoredPosition = new Vector2(240, 110);
        var blinkAim = reticle.GameObject.AddComponent<ImageSpriteAnimation>();
        blinkAim.image = reticle;
        blinkAim.sprites = new[] { Lanternfall.Game.Player.StickArt.Crosshair, Lanternfall.Game.Player.StickArt.Disc };
        blinkAim.secPerFrame = 0.35f;
        blinkAim.delayBetweenLoops = 0.2f;
        var text = GameUIFactory.LocalizedText(crt, TextKey, 21, new Vector2(580, 90), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        text.Wrap = true;
        text.RectTransform.AnchoredPosition = new Vector2(0, -50);
        var hint = GameUIFactory.Text(crt, "▼", 20, new Vector2(40, 24), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        hint.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var blink = card.GameObject.AddComponent<BlinkHint>();
        blink.target = hint.GameObject;
        var ok = GameUIFactory.Button(crt, ConfirmKey, null, new Vector2(220, 52), ButtonStyle.Primary);
        ok.RectTransform.AnchoredPosition = new Vector2(0, -140);
        var guide = go.GameObject.AddComponent<BattleGuide>();
        guide.panel = go.GameObject;
        guide.confirmButton = ok;
        return guide;
    }

    /// <summary>Sways the knob left and right on real time (the game stands paused behind the card).</summary>
    private sealed class KnobSway : Component
    {
        protected override void Update()
        {
            var rt = GetComponent<RectTransform>();
            if (rt is null) return;
            float t = (float)Time.UnscaledTime;
            rt.AnchoredPosition = new Vector2(MathF.Sin(t * 2.4f) * 18f, MathF.Cos(t * 1.7f) * 10f);
        }
    }

    /// <summary>Blinks the hint on real time (the game stands paused behind the card).</summary>
    private sealed class BlinkHint : Component
    {
        public GameObject? target;

        protected override void Update() => target?.SetActive(((int)(Time.UnscaledTime / 0.4)) % 2 == 0);
    }
}
