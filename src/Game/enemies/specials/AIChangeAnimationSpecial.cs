using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Plays the monster's <see cref="AniType.Special"/> animation: a tell, or a pause in a sequence.</summary>
public sealed class AIChangeAnimationSpecial : AISpecial
{
    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
        ai.ani?.Play(AniType.Special);
    }
}
