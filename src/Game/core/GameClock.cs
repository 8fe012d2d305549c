using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// The game's wall clock and time zone (daily allowances, seasonal costumes), kept by the host so a test puts its
/// own instant in and the next host starts from the system clock again. The only place the game reads system time.
/// </summary>
public static class GameClock
{
#pragma warning disable RS0030 // the clock seam itself
    private static readonly HostLocal<TimeProvider> s_provider = new(static () => TimeProvider.System);
#pragma warning restore RS0030

    public static TimeProvider Provider
    {
        get => s_provider.Value;
        set => s_provider.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
}
