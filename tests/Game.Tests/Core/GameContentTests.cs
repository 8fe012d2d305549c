/*
 * Checks how packaged content is found, read and turned into objects. One group of tests goes
 * through GameContent's paths and text, including a missing path and parallel loads of one asset.
 * The last compares deserialising with GameContent.JsonOptions against a reflection-based copy of
 * those options, so a type whose generated metadata reads differently is caught.
 */
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class GameContentTests
{
    [Fact]
    public void Every_json_asset_parses()
    {
        foreach (var path in GameContent.Paths().Where(p => p.EndsWith(".json", StringComparison.Ordinal)))
        {
            // Comments and trailing commas are allowed in assets. The exception is recorded rather
            // than thrown so that the failure message can name the path.
            var ex = Record.Exception(() => System.Text.Json.JsonDocument.Parse(GameContent.ReadText(path),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }));
            Assert.True(ex is null, $"{path}: {ex?.Message}");
        }
    }

    [Fact]
    public void A_missing_asset_is_reported_by_name()
    {
        var ex = Assert.Throws<FileNotFoundException>(() => GameContent.ReadText("nothing/here.json"));
        Assert.Contains("nothing/here.json", ex.Message);
        Assert.False(GameContent.Exists("nothing/here.json"));
    }

    [Fact]
    public void Readers_that_meet_on_one_asset_get_the_one_copy()
    {
        // The start-up workers and the main thread read the same assets at once; each path is read once.
        var copies = new System.Collections.Concurrent.ConcurrentBag<object>();
        // Sixteen loads compete for the first map asset; if two of them built their own object,
        // Distinct would leave more than one.
        Parallel.For(0, 16, _ => copies.Add(GameContent.Load<Lanternfall.Game.Enemies.MapData>(GameContent.Paths().First(p => p.StartsWith("maps/", StringComparison.Ordinal)))));
        Assert.Single(copies.Distinct());
    }

    [Fact]
    public void The_edition_settings_read_with_generated_metadata_as_they_do_by_reflection()
    {
        // Copying the options and swapping the resolver alone keeps every other setting equal on
        // both sides.
        var byReflection = new System.Text.Json.JsonSerializerOptions(GameContent.JsonOptions)
        {
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };
        void Same<T>(string path) where T : class
        {
            // Without this check a type that fell back to reflection would be compared with itself
            // and pass.
            Assert.IsNotType<System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver>(GameContent.JsonOptions.GetTypeInfo(typeof(T)).OriginatingResolver);
            string text = GameContent.ReadText(path);
            var generated = System.Text.Json.JsonSerializer.Deserialize<T>(text, GameContent.JsonOptions);
            var reflected = System.Text.Json.JsonSerializer.Deserialize<T>(text, byReflection);
            // Both objects are written with the same options, so a difference in the text comes
            // from the reading.
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(reflected, byReflection), System.Text.Json.JsonSerializer.Serialize(generated, byReflection));
        }
        Same<Lanternfall.Game.Services.VersionStyle>(Lanternfall.Game.Services.VersionStyle.AssetPath);
        Same<Lanternfall.Game.Services.SDKStyle>(Lanternfall.Game.Services.SDKStyle.AssetPath);
        Same<Lanternfall.Game.Services.ChangelogAsset>(Lanternfall.Game.Services.ChangelogAsset.AssetPath);
        // Values other than the defaults, with a comment and a trailing comma, as an edition may write them.
        var edited = System.Text.Json.JsonSerializer.Deserialize<Lanternfall.Game.Services.VersionStyle>(
            "{ \"build\": 7, \"iosBuild\": 9, /* gated */ \"Channel\": \"Google\", \"IsGM\": true, }", GameContent.JsonOptions)!;
        // The enum is read from its name, and the comment and trailing comma are accepted.
        Assert.Equal((7, 9, Lanternfall.Game.Services.eChannel.Google, true), (edited.build, edited.iosBuild, edited.Channel, edited.IsGM));
        // The last part follows build (7), not iosBuild (9).
        Assert.Equal("1.0.7", edited.FullVersion);
    }
}
