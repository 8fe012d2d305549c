namespace Lanternfall.Game.Enemies;

/// <summary>Animation kinds of a monster, one bit each.</summary>
[Flags]
public enum AniType
{
    None = 0,
    Walk = 4,
    Skill = 8,
    Idle = 16,
    Dead = 32,
    Hallowmas = 64,
    Special = 128,
    Windup = 256,
    Spawn = 512,
}
