using System.Globalization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>Sets the label on the same object to <see cref="text"/> when started.</summary>
public class SetTMPAtRuntime : Component
{
    public string text = "";

    protected override void Start()
    {
        if (GetComponent<Label>() is { } label) label.Text = text;
    }
}

/// <summary>Shows whole numbers padded with leading zeros to <see cref="minDigits"/> digits (counters, timers).</summary>
public class SetTMPToInt : Component
{
    public int minDigits = 2;
    public Label? tmp;

    public void SetToInt(int v)
    {
        tmp ??= GetComponent<Label>();
        if (tmp is null) return;
        string digits = Math.Abs((long)v).ToString(CultureInfo.InvariantCulture).PadLeft(Math.Max(1, minDigits), '0');
        tmp.Text = v < 0 ? "-" + digits : digits;
    }
}
