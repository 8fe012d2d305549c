namespace Lanternfall.Game.Combat;

/// <summary>The four elemental effects the status systems run; also the keys of the run's per-status kill counts.</summary>
public enum StatusKind
{
    Burn = 0,
    Freeze = 1,
    Curse = 2,
    Thunder = 3,
}
