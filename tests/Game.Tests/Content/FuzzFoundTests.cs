using System.Text.Json;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Tests.Content;

/// <summary>Inputs the fuzzing harness (bench fuzz) found, kept so the fault stays mended.</summary>
public sealed class FuzzFoundTests
{
    [Theory]
    // A powerup in a list whose "type" key was misspelt: the serializer's NotSupportedException escaped the loader.
    [InlineData("[{\"type\":\"StatPowerup\",\"name\":\"A\"},{\"t\u00F9pe\":\"StatPowerup\",\"name\":\"B\"}]")]
    [InlineData("[null]")]
    [InlineData("{\"powerups\":[null]}")]
    [InlineData("{\"powerups\":null}")]
    [InlineData("\"text\"")]
    [InlineData("12")]
    [InlineData("null")]
    public void Powerup_content_of_the_wrong_shape_is_unreadable_content_not_a_crash(string text)
        => Assert.ThrowsAny<JsonException>(() => PowerupCatalog.ReadPowerups(text, "Fuzz", new PowerupTreePoolProfile()).ToList());
}
