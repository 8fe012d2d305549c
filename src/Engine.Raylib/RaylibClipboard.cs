using Lanternfall.Engine.UI;
using static Raylib_cs.Raylib;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>The system clipboard through the window; without a window it keeps the text in memory.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private string _memory = "";

    public string GetText()
    {
        if (!IsWindowReady()) return _memory;
        return GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        _memory = text;
        if (IsWindowReady()) SetClipboardText(text);
    }
}
