using Lanternfall.Engine;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// Work of the start-up that is pure and needed by the first scenes, begun on workers as the launcher starts so
/// the main thread finds it done (or waits only for the rest): the sprite atlas's painting, the content assets the
/// loading and title scenes read, the machine's address and the web client the loading scene asks for (the
/// launcher starts the font's read once its log is open). Whatever a
/// worker has not finished when the main thread needs it is awaited or done there, so nothing is ever missing; a
/// worker's failure shows again, loudly, on the main thread's own use.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the workers; a later call finds the work cached or under way and adds only a quick check.</summary>
    public static void Begin()
    {
        UI.Art.GameSprites.PaintInBackground();
        // One worker per kind of asset: the serializer's first look at a type is the slow part, and the kinds share
        // little, so they are read side by side; runes and guns first, as the static data needs them soonest.
        Preload(static () => GameContent.LoadFolder<Meta.RuneTreeData>(Meta.RuneBook.Folder));
        Preload(static () => GameContent.LoadFolder<Player.GunData>("guns"));
        Preload(static () => GameContent.LoadFolder<Meta.CharacterData>(Meta.CharacterPoolProfile.Folder));
        Preload(static () => GameContent.Load<Meta.DifficultyModList>(Meta.DifficultyModList.AssetPath));
        Preload(static () => GameContent.LoadFolder<Enemies.MapData>(Enemies.MapCatalog.Folder));
        Preload(static () => GameContent.LoadFolder<Enemies.MonsterData>(Enemies.MonsterTemplates.Folder));
        lock (s_ipLock) s_localIp ??= Task.Run(Services.SDKStyle.ReadIp);
        // The web helper's client (its handler and settings), made once per process by its type's initializer.
        Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Services.HttpTool).TypeHandle));
    }

    [ProcessConstant("the machine's address read by the start-up worker, handed to the first reader once")]
    private static Task<string>? s_localIp;

    private static readonly object s_ipLock = new();

    /// <summary>The machine's IPv4 address as <see cref="Services.SDKStyle.ReadIp"/> reads it: the start-up worker's
    /// read the first time, a fresh read after that.</summary>
    public static string TakeLocalIp()
    {
        Task<string>? read;
        lock (s_ipLock)
        {
            read = s_localIp;
            s_localIp = null;
        }
        return read is null ? Services.SDKStyle.ReadIp() : read.GetAwaiter().GetResult();
    }

    // The assets are cached per process by path; each is read as the type its own reader uses.
    private static void Preload(Func<object> read) => Task.Run(() =>
    {
        try
        {
            _ = read();
        }
        catch (Exception e)
        {
            // The main thread reads the same assets and reports the fault where it matters.
            EngineLog.Info($"Content preload stopped: {e.Message}");
        }
    });
}
