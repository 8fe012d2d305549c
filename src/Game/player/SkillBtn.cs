using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>
/// The active-skill button of characters that have one: shows the skill's icon and its cooldown (on the run's
/// millisecond play clock) and calls <see cref="Perform"/> when pressed with the cooldown complete — by a tap or
/// click on it, or the "Skill" action. Placed at <see cref="Position"/> (window pixels, centre).
/// </summary>
public class SkillBtn : Component
{
    public Sprite? Icon;

    /// <summary>Fill of the cooldown shade: 1 just used, 0 ready.</summary>
    public float cdImg;

    public CDData cd = new(0);

    /// <summary>Set by the character passive that owns the skill.</summary>
    public Action? Perform;

    public Vector2 Position = new(-1, -1);
    public float Radius = 44f;
    public bool buttonActive;

    private InputAction? _skill;
    private readonly Action<InputAction> _onSkill;

    public SkillBtn() => _onSkill = _ => UseSkill();

    public RectF ScreenRect => RectF.FromCenter(ResolvedPosition, new Vector2(Radius * 2f));

    private Vector2 ResolvedPosition
    {
        get
        {
            if (Position.X >= 0 && Position.Y >= 0) return Position;
            var (w, h) = Joystick.ScreenSize;
            return new Vector2(w - Math.Max(150f, w * 0.2f), h - Math.Max(280f, h * 0.45f));
        }
    }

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
    public void SetCd(int skillCd)
    {
        cd.Set(skillCd);
    }

    public void addLen(int len)
    {
        cd.AddLen(len);
        Log.GameLog($"Skill cooldown extended by {len} ms: {cd}");
    }

    public void UseSkill()
    {
        if (!buttonActive || PauseController.isPaused || !cd.IsComplete) return;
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
            if (t.Phase == TouchPhase.Began && rect.Contains(t.Position)) UseSkill();
    }

    protected override void LateUpdate()
    {
        if (!buttonActive) return;
        var rect = ScreenRect;
        Draw2D.Sprite(StickArt.Ring, rect, new Color32(255, 255, 255, 110));
        if (Icon is not null) Draw2D.Sprite(Icon, rect, Color32.White);
        if (cdImg > 0f) Draw2D.Sprite(StickArt.Disc, RectF.FromCenter(rect.Center, rect.Size * cdImg), new Color32(0, 0, 0, 120));
    }
}
