using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Save;

namespace Lanternfall.Bench;

/// <summary>
/// The profile save: bit-text encoding alone, and the whole save (JSON, encoding, atomic replace with a flush to
/// disk) of a full profile, with bytes allocated per save. "save --loop DIR" saves without end into DIR, for
/// checking that killing the process mid-save never leaves an unreadable profile.
/// </summary>
public static class SaveBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        bool loop = args.Length >= 2 && args[0] == "--loop";
        string dir = loop ? args[1] : Path.Combine(Path.GetTempPath(), "lf-save-bench-" + Environment.ProcessId);
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        AppPaths.UseSingleFolder(dir);
        var d = SaveSystem.data;
        Fill(d);

        if (loop)
        {
            for (long i = 0; ; i++)
            {
                d.points = (int)(i % 1_000_000);
                SaveSystem.Save();
                if (i % 1000 == 0) Console.WriteLine($"saved {i}");
            }
        }

        string json = SaveJson.ToJson(d);
        double encodeUs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(2000, () => BitText.EncodeToBuffer(json)) * 1000);
        long encodeBytes = BenchUtil.BytesPerCall(200, () => BitText.EncodeToBuffer(json));
        double saveMs = BenchUtil.Median(5, () => BenchUtil.MsPerCall(40, SaveSystem.Save));
        long saveBytes = BenchUtil.BytesPerCall(40, SaveSystem.Save);

        BenchUtil.Report("save", "json_chars", json.Length, "chars");
        BenchUtil.Report("save", "file_size", new FileInfo(SaveSystem.ProfilePath).Length / 1024.0, "KiB");
        BenchUtil.Report("save", "encode", encodeUs, "us");
        BenchUtil.Report("save", "encode_alloc", encodeBytes, "bytes");
        BenchUtil.Report("save", "save_with_flush", saveMs, "ms");
        BenchUtil.Report("save", "save_alloc", saveBytes, "bytes");

        AppPaths.UseSingleFolder(null);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A well-played profile: every character, gun and skin owned, thirty runes learned, every clear set.</summary>
    private static void Fill(GameSaveData d)
    {
        d.AssetsUnlocks.Clear();
        d.SaveRuneDatas.Clear();
        d.RuneOnSelect.Clear();
        d.GHDiffClearDatas.Clear();
        d.points = 123_456;
        d.difficultyUnlocked = 15;
        d.achieveFinish = Enumerable.Range(1, 40).ToArray();
        for (int i = 101; i <= 109; i++) d.AssetsUnlocks.Add(i);
        for (int i = 201; i <= 208; i++) d.AssetsUnlocks.Add(i);
        for (int i = 501; i <= 540; i++) d.AssetsUnlocks.Add(i);
        for (int i = 0; i < 30; i++) d.SaveRuneDatas.Add(new SaveRuneData(301 + i, i % 6));
        for (int i = 0; i < 10; i++) d.RuneOnSelect.Add(301 + i * 3);
        for (int i = 201; i <= 208; i++) d.GHDiffClearDatas.Add(new DiffClearData(i, i % 16));
        for (int i = 101; i <= 109; i++) d.GHDiffClearDatas.Add(new DiffClearData(i, i % 16));
        d.DeviceId = "3f2b9c1e-5d4a-4e8f-9a7b-2c6d1e0f8a9b";
    }
}
