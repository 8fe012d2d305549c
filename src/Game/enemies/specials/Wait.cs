using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Shared waits of the specials' routines: a wait is immutable, so one per length serves every monster and
/// a use allocates only its routine.</summary>
internal static class Wait
{
    [ProcessConstant("immutable wait objects by length, the same for every host")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> s_waits = new();

    public static WaitForSeconds For(float seconds) => s_waits.GetOrAdd(seconds, static s => new WaitForSeconds(s));
}
