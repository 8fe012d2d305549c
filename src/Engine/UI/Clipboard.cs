using Lanternfall.Engine.Core;
using Lanternfall.Engine.RaylibBackend;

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
        get => s_backend.Value ??= new RaylibClipboard();
        set => s_backend.Value = value;
    }

    public static string GetText() => Backend.GetText();

    public static void SetText(string text) => Backend.SetText(text);
}
