using Xunit.Abstractions;
using Xunit.Sdk;

namespace Lanternfall.Tests;

/// <summary>
/// Runs test classes and the cases inside each class in a shuffled order drawn from one seed, so a test that only
/// passes after some other test has run shows up, and the failing order can be replayed with the same seed.
/// </summary>
/// <remarks>
/// The seed comes from <c>LANTERNFALL_TEST_SEED</c>, else from the file the build writes beside the assembly just
/// before <c>dotnet test</c> starts (which also prints it), else from the clock.
/// </remarks>
public sealed class SeededOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string SeedVariable = "LANTERNFALL_TEST_SEED";
    public const string SeedFile = "test-order-seed.txt";

    static readonly Lazy<int> s_seed = new(ChooseSeed);
    static int s_reported;

    readonly IMessageSink _diagnostics;

    public SeededOrder(IMessageSink diagnosticMessageSink) => _diagnostics = diagnosticMessageSink;

    public static int Seed => s_seed.Value;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        Report();
        var list = testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal).ToList();
        string owner = list.Count > 0 ? list[0].TestMethod.TestClass.Class.Name : "";
        Shuffle(list, owner);
        return list;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        Report();
        var list = testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
        Shuffle(list, "collections");
        return list;
    }

    // Each class gets its own stream, so the order inside one class does not depend on how many classes ran before.
    static void Shuffle<T>(List<T> list, string salt)
    {
        var random = new Random(Seed ^ StableHash(salt));
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // string.GetHashCode differs between processes; the replay needs the same number every time.
    static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619;
        return (int)hash;
    }

    void Report()
    {
        if (Interlocked.Exchange(ref s_reported, 1) == 0)
            _diagnostics.OnMessage(new DiagnosticMessage($"test order seed {Seed} (replay: {SeedVariable}={Seed} dotnet test)"));
    }

    static int ChooseSeed()
    {
        string? text = Environment.GetEnvironmentVariable(SeedVariable);
        if (string.IsNullOrWhiteSpace(text))
        {
            string file = Path.Combine(AppContext.BaseDirectory, SeedFile);
            text = File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (int.TryParse(text, out int chosen) && chosen >= 0)
                return chosen;
            throw new InvalidOperationException($"{SeedVariable} must be a whole number from 0 to {int.MaxValue}, not \"{text}\".");
        }
        return Random.Shared.Next();
    }
}
