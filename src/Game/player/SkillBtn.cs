using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>
/// The active-skill button of characters that have one: shows the skill's icon and its cooldown (on the run's
/// millisecond play clock) as a dark shade and a shrinking ring, and calls <see cref="Perform"/> when tapped or
/// clicked (or the "Skill" action performed) with the cooldown complete. Hidden until a skill initialises it. Placed at <see cref="Position"/> (window pixels, centre).
/// </summary>
public class SkillBtn : Component
{
    private const int RingSegments = 48;

    public Sprite? Icon;

    /// <summary>Fill of the cooldown shade: 1 just used, 0 ready.</summary>
    public float cdImg;

    public CDData cd = new(0);

    /// <summary>Set by the character passive that owns the skill.</summary>
    public Action? Perform;

    public Vector2 Position = new(-1, -1);
    public float Radius = 44f;
    public bool buttonActive;

    /// <summary>Presses that found the skill ready (for the run's checks).</summary>
    public int Uses { get; private set; }

    private InputAction? _skill;
    private readonly Action<InputAction> _onSkill;

    public SkillBtn() => _onSkill = _ => UseSkill();

    public RectF ScreenRect => RectF.FromCenter(ResolvedPosition, new Vector2(Radius * 2f));

    /// <summary>Where the button is drawn: the placed position, else above the shooting stick's corner.</summary>
    public Vector2 ResolvedPosition => Position.X >= 0 && Position.Y >= 0 ? Position : DefaultPosition;

    public static Vector2 DefaultPosition
    {
        get
        {
            var (w, h) = Joystick.ScreenSize;
            return new Vector2(w - Math.Max(150f, w * 0.2f), h - Math.Max(280f, h * 0.45f));
        }
    }

    // The button answers the "Skill" action too, so a skill without a binding of its own still fires; a skill that
    // binds it as well is asked twice in one frame and the second request finds it cooling down.
    protected override void Start()
    {
        _skill = InputSystem.Current?.FindAction(GameInputMaps.PlayerMap + "/Skill");
        if (_skill is not null) _skill.Performed += _onSkill;
    }

    protected override void OnDestroy()
    {
        if (_skill is not null) _skill.Performed -= _onSkill;
    }

    /// <summary>Sets the icon and a cooldown of <paramref name="skillCd"/> ms counted from clock time 0, so the skill
    /// is ready once the run has played that long; shows the button.</summary>
    public void Init(int skillCd, Sprite? sprite)
    {
        Icon = sprite;
        cd = new CDData(skillCd);
        buttonActive = true;
    }

    /// <summary>Restarts the cooldown from now with a new length (a used skill).</summary>
    public void SetCd(int skillCd) => cd.Set(skillCd);

    public void addLen(int len)
    {
        cd.AddLen(len);
        Log.GameLog($"Skill cooldown extended by {len} ms: {cd}");
    }

    public void UseSkill()
    {
        if (!buttonActive || PauseController.isPaused || !cd.IsComplete) return;
        Uses++;
        Perform?.Invoke();
    }

    protected override void Update()
    {
        cdImg = 1f - cd.progress;
        if (!buttonActive || PauseController.isPaused) return;
        var input = InputSystem.Current;
        if (input is null) return;
        var rect = ScreenRect;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began && Vector2.Distance(t.Position, rect.Center) <= Radius) UseSkill();
    }

    protected override void LateUpdate()
    {
        // Menus and the layout editor stand over a paused run: the button keeps out of their way.
        if (!buttonActive || PauseController.isPaused) return;
        var rect = ScreenRect;
        bool ready = cdImg <= 0f;
        Draw2D.Sprite(StickArt.Disc, rect, new Color32(20, 16, 34, 150));
        if (Icon is not null) Draw2D.Sprite(Icon, RectF.FromCenter(rect.Center, rect.Size * 0.8f), ready ? Color32.White : new Color32(150, 150, 170, 255));
        Draw2D.Sprite(StickArt.Ring, rect, ready ? new Color32(124, 244, 255, 220) : new Color32(255, 255, 255, 90));
        if (ready) return;
        Draw2D.Sprite(StickArt.Disc, RectF.FromCenter(rect.Center, rect.Size * 0.8f), new Color32(0, 0, 0, (byte)(60 + 80 * cdImg)));
        // The remaining cooldown as an arc that shrinks clockwise from the top.
        int n = (int)MathF.Ceiling(RingSegments * cdImg);
        float r = Radius - 3f;
        var c = rect.Center;
        var prev = c + new Vector2(0f, -r);
        for (int i = 1; i <= n; i++)
        {
            float a = MathF.Min(i / (float)RingSegments, cdImg) * MathF.Tau;
            var p = c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            Draw2D.Line(prev, p, 5f, new Color32(255, 200, 90, 230));
            prev = p;
        }
    }
}
