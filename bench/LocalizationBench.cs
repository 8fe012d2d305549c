using Lanternfall.Engine;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Bench;

/// <summary>
/// The text table: parsing all twelve columns of the shipped table (once per process in the game), a lookup,
/// and packing a profile-sized text for the cloud copy.
/// </summary>
public static class LocalizationBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        var loader = new CSVLoader();
        loader.LoadCSV();
        string table = loader.csvFile!;

        double parseMs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(5, () => LocalizationSystem.InitFromText(table)));
        BenchUtil.Report("localization", "parse_all_columns", parseMs, "ms");

        LocalizationSystem.language = LocalizationSystem.Language.Russian;
        void Lookup() => _ = LocalizationSystem.GetLocalizedValue("Menu_Cancel");
        double lookupNs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(1_000_000, Lookup) * 1e6);
        BenchUtil.Report("localization", "lookup", lookupNs, "ns");
        BenchUtil.Report("localization", "alloc_per_lookup", BenchUtil.BytesPerCall(100_000, Lookup), "bytes");

        // About the size of a well-used profile as JSON.
        string profile = "{" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"\"k{i}\":{i * 37 % 1000}")) + "}";
        string packed = StringZip.GetStringByDataset(profile);
        double packMs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(50, () => StringZip.GetStringByDataset(profile)));
        double unpackMs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(50, () => StringZip.GetDatasetByString(packed)));
        BenchUtil.Report("localization", "pack_profile", packMs, "ms");
        BenchUtil.Report("localization", "unpack_profile", unpackMs, "ms");
        BenchUtil.Report("localization", "packed_ratio", (double)packed.Length / profile.Length, "");
    }
}
