using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class GameContentTests
{
    [Fact]
    public void Every_json_asset_parses()
    {
        foreach (var path in GameContent.Paths().Where(p => p.EndsWith(".json", StringComparison.Ordinal)))
        {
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
        Parallel.For(0, 16, _ => copies.Add(GameContent.Load<Lanternfall.Game.Enemies.MapData>(GameContent.Paths().First(p => p.StartsWith("maps/", StringComparison.Ordinal)))));
        Assert.Single(copies.Distinct());
    }
}
