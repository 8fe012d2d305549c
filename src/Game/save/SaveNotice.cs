using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

/// <summary>
/// What the player must hear about their saved progress (a save that failed, a profile kept aside, a folder held by
/// another game): localization keys queued here and shown on screen by the save notice, each at most once per host.
/// </summary>
public static class SaveNotice
{
    public const string NotSavedKey = "SaveNotice_NotSaved";
    public const string KeptAsideKey = "SaveNotice_KeptAside";
    public const string RestoredKey = "SaveNotice_Restored";
    public const string ReadOnlyKey = "SaveNotice_ReadOnly";
    public const string FolderInUseKey = "SaveNotice_FolderInUse";
    public const string SettingsKey = "SaveNotice_Settings";

    private sealed class State
    {
        public readonly Queue<string> Pending = new();
        public readonly HashSet<string> Posted = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    /// <summary>Queues <paramref name="key"/> unless it was already posted on this host.</summary>
    public static void Post(string key)
    {
        var s = s_state.Value;
        if (s.Posted.Add(key)) s.Pending.Enqueue(key);
    }

    public static bool TryTake(out string key) => s_state.Value.Pending.TryDequeue(out key!);

    /// <summary>Keys posted so far on this host (the run summary, tests).</summary>
    public static IReadOnlyCollection<string> Posted => s_state.Value.Posted;
}
