using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// A character's active skill: fired by the "Skill" action (Space, right mouse, right shoulder) or the on-screen
/// skill button, then unavailable for <see cref="cooldown"/> seconds of game time. Requests during the cooldown or
/// while paused are ignored and play nothing.
/// </summary>
public abstract class SkillPassive : Component
{
    /// <summary>The action map holding "Skill".</summary>
    public string inputs = GameInputMaps.PlayerMap;

    public float cooldown = 10f;
    public string? soundFX;

    /// <summary>The skill button's icon.</summary>
    public Sprite? SkillSpt;

    protected InputAction? _skillAction;
    public float _timer;

    private readonly Action<InputAction> _onAction;

    protected SkillPassive() => _onAction = _ => RequestSkill();

    /// <summary>The player carrying the passive.</summary>
    protected PlayerController? player;

    protected SkillBtn? Button => player?.SelfSkillBtn;

    protected override void Start() => Init();

    protected virtual void Init()
    {
        player = GetComponentInParent<PlayerController>() ?? PlayerController.Instance;
        _skillAction = InputSystem.Current?.FindAction(inputs + "/Skill");
        if (_skillAction is not null) _skillAction.Performed += _onAction;
        if (Button is { } btn)
        {
            btn.Init(0, SkillSpt);
            btn.Perform = RequestSkill;
        }
    }

    public bool Ready => _timer <= 0f && !PauseController.isPaused;

    public void RequestSkill()
    {
        if (_timer > 0f || PauseController.isPaused) return;
        _timer += cooldown;
        SummonStats.CountSkillUse();
        PerformSkill();
        WeaponSounds.Play(soundFX);
    }

    public abstract void PerformSkill();

    protected override void Update()
    {
        if (_timer > 0f) _timer -= Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (_skillAction is not null) _skillAction.Performed -= _onAction;
        _skillAction = null;
        if (Button is { } btn && btn.Perform == (Action)RequestSkill) btn.Perform = null;
    }
}
