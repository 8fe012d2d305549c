using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>Copy and paste for text inputs: the system clipboard in a window, memory headless; tests set their own.</summary>
public static class Clipboard
{
    private static readonly HostLocal<IClipboard?> s_backend = new();

    public static IClipboard Backend
    {
        get => s_backend.Value ??= new MemoryClipboard();
        set => s_backend.Value = value;
    }

    public static string GetText() => Backend.GetText();

    public static void SetText(string text) => Backend.SetText(text);
}

/// <summary>Copied text kept in the process: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}
