using Lanternfall.Engine;

namespace Lanternfall.Game.Core;

/// <summary>
/// Work of the start-up that is pure and needed by the first scenes, begun on workers as the launcher starts so
/// the main thread finds it done (or waits only for the rest): the sprite atlas's painting and the content assets
/// the loading and title scenes read (the launcher starts the font's read once its log is open). Whatever a
/// worker has not finished when the main thread needs it is awaited or done there, so nothing is ever missing; a
/// worker's failure shows again, loudly, on the main thread's own use.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the workers; a later call finds the work cached or under way and adds only a quick check.</summary>
    public static void Begin()
    {
        UI.Art.GameSprites.PaintInBackground();
        Task.Run(PreloadContent);
    }

    // The assets below are cached per process by path; each is read as the type its own reader uses.
    private static void PreloadContent()
    {
        try
        {
            _ = GameContent.LoadFolder<Player.GunData>("guns");
            _ = GameContent.LoadFolder<Meta.CharacterData>(Meta.CharacterPoolProfile.Folder);
            _ = GameContent.LoadFolder<Meta.RuneTreeData>(Meta.RuneBook.Folder);
            _ = GameContent.Load<Meta.DifficultyModList>(Meta.DifficultyModList.AssetPath);
            _ = GameContent.LoadFolder<Enemies.MapData>(Enemies.MapCatalog.Folder);
            _ = GameContent.LoadFolder<Enemies.MonsterData>(Enemies.MonsterTemplates.Folder);
        }
        catch (Exception e)
        {
            // The main thread reads the same assets and reports the fault where it matters.
            EngineLog.Info($"Content preload stopped: {e.Message}");
        }
    }
}
