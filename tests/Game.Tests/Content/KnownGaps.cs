namespace Lanternfall.Game.Tests.Content;

/// <summary>
/// Names the content (or the scenes) use that no code provides yet, grouped by the issue that adds them. Each
/// issue removes its own entries as its work lands: the tests fail for a gap not listed here and for a listed gap
/// that has been filled, so this list only ever shrinks.
/// </summary>
internal static class KnownGaps
{
    /// <summary>Unresolved content names, as "kind name" (kinds as in <see cref="ContentNames"/>).</summary>
    public static readonly string[] Content =
    {
    };

    /// <summary>Seams absent at a scene's start (interface names), as the start-up check reports them.</summary>
    public static readonly string[] Seams =
    {
        // #18 the catalogue and achievement screens.

    };
}
