using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Combat;

/// <summary>
/// A monster's status look and life count, added by the status systems the first time they touch it and kept by the
/// pooled monster. The sprite takes one tint for the strongest status it carries (frozen over cursed over burning),
/// so a crowd of hundreds reads at a glance while the overlay effects are capped. <see cref="Life"/> grows each time
/// the monster comes out of its pool: a status record made in an earlier life ends instead of carrying over.
/// </summary>
public class StatusMark : Component
{
    public static readonly Color32 BurnTint = new(255, 150, 90);
    public static readonly Color32 FreezeTint = new(130, 200, 255);
    public static readonly Color32 CurseTint = new(200, 120, 255);

    public SpriteRenderer? sprite;
    public int Life { get; private set; }

    /// <summary>The status systems' records for this monster in its current life (none when not affected), so a
    /// lookup costs no search through thousands of records.</summary>
    internal BurnBuff? burn;
    internal FreezeSystem.FreezeTarget? freeze;
    internal CurseSystem.CurseRecord? curse;

    private int _burning, _frozen, _cursed;
    private Color32 _base = Color32.White;
    private bool _baseRead;

    public bool Any => _burning + _frozen + _cursed > 0;


    /// <summary>The target's mark, added on first use.</summary>
    public static StatusMark Of(GameObject target) => target.GetComponent<StatusMark>() ?? target.AddComponent<StatusMark>();

    protected override void Awake() => sprite ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnEnable() => Life++;

    protected override void OnDisable()
    {
        _burning = _frozen = _cursed = 0;
        burn = null;
        freeze = null;
        curse = null;
        Apply();
    }

    public void Set(StatusKind kind, bool on)
    {
        int d = on ? 1 : -1;
        switch (kind)
        {
            case StatusKind.Burn: _burning = Math.Max(0, _burning + d); break;
            case StatusKind.Freeze: _frozen = Math.Max(0, _frozen + d); break;
            case StatusKind.Curse: _cursed = Math.Max(0, _cursed + d); break;
        }
        Apply();
    }

    public Color32 Tint => _frozen > 0 ? FreezeTint : _cursed > 0 ? CurseTint : _burning > 0 ? BurnTint : _base;

    private void Apply()
    {
        if (sprite is null) return;
        if (!_baseRead)
        {
            _base = sprite.Color;
            _baseRead = true;
        }
        sprite.Color = Tint;
    }
}
