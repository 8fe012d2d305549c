using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.Core.Seams;

/// <summary>
/// Checks, once the scene's objects have woken (on Start, before the first update), that every seam the scene
/// needs is present, and that the names its content uses resolve (<see cref="contentCheck"/>). In development
/// builds each gap is an engine-log error and the gaps are listed on screen; other builds write one warning. The
/// names also go to the run summary as "missingSeams" and "missingContent".
/// </summary>
public class SeamCheck : Component
{
    public const string NoticeName = "MissingSeamsNotice";

    public SeamScope[] scopes = Array.Empty<SeamScope>();

    /// <summary>Lists the scene's content names that resolve to nothing, as "kind name (where)".</summary>
    public Func<List<string>>? contentCheck;

    /// <summary>The seams found absent at start, in table order.</summary>
    public List<SeamInfo> Missing { get; } = new();

    /// <summary>The content names found unresolved at start.</summary>
    public List<string> MissingContent { get; } = new();

    /// <summary>Adds the check for <paramref name="scopes"/> to a new object of the scene being built.</summary>
    public static SeamCheck Create(params SeamScope[] scopes)
    {
        var check = new GameObject(nameof(SeamCheck)).AddComponent<SeamCheck>();
        check.scopes = scopes;
        return check;
    }

    protected override void Start() => Run();

    public void Run()
    {
        Missing.Clear();
        MissingContent.Clear();
        foreach (var scope in scopes) Missing.AddRange(GameSeams.Missing(scope));
        if (contentCheck is not null) MissingContent.AddRange(contentCheck());
        Report(SceneManager.ActiveScene.Name, Missing, MissingContent);
    }

    public static void Report(string where, IReadOnlyList<SeamInfo> missing, IReadOnlyList<string> missingContent)
    {
        RunReport.Set("missingSeams", new JsonArray(missing.Select(s => (JsonNode?)s.Name).ToArray()));
        RunReport.Set("missingContent", new JsonArray(missingContent.Select(n => (JsonNode?)n).ToArray()));
        if (missing.Count + missingContent.Count == 0) return;
        if (!Log.IsGM)
        {
            if (missing.Count > 0) EngineLog.Warning($"{where}: {missing.Count} systems missing: {string.Join(", ", missing)}");
            if (missingContent.Count > 0) EngineLog.Warning($"{where}: {missingContent.Count} content names resolve to nothing: {string.Join(", ", missingContent)}");
            return;
        }
        foreach (var s in missing)
            EngineLog.Error($"{where}: no {s.Name} — {s.ImplementedBy} is missing, so what uses it does nothing");
        foreach (var n in missingContent)
            EngineLog.Error($"{where}: nothing provides {n}; it is skipped");
        ShowNotice(where, missing.Select(m => m.Name).Concat(missingContent).ToList());
    }

    /// <summary>A red list along the bottom edge, over everything, for the developer who starts the scene.</summary>
    private static void ShowNotice(string where, IReadOnlyList<string> missing)
    {
        var canvas = UIFactory.Canvas(NoticeName, new Vector2(1280, 720), sortOrder: 1000);
        var size = new Vector2(1280, 58);
        var back = UIFactory.Image(canvas.RectTransform, "Backing", size, RenderSystem.WhiteSprite, new Color32(0, 0, 0, 190));
        back.RaycastTarget = false;
        back.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        var text = $"DEV: {where} lacks {missing.Count}: " + string.Join(", ", missing);
        var label = UIFactory.Label(canvas.RectTransform, text, 14, TextAlignment.MiddleLeft, size - new Vector2(24, 0));
        label.Wrap = true;
        label.Color = new Color32(255, 90, 90);
        label.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(12, 0), size - new Vector2(24, 0));
    }
}
