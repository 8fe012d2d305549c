/*
 * Fills a row of slots from an array of victory numbers; SetProperties does all the work and can
 * be called again to redraw them.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Hud;

/// <summary>Victory marks: one slot per entry, shown only where a victory was reached (−1 means none), its number
/// in the highlight colour when it is the highest possible.</summary>
public class VictoryAchievedUI : Component
{
    public GameObject[] uiObjs = Array.Empty<GameObject>();
    public Label?[] texts = Array.Empty<Label?>();
    public int maxVictoryPossible = 15;
    public Color32 normalTextColor = new(237, 227, 204);
    public Color32 maxVictoryTextColor = new(242, 196, 107);
    public int[] victories = Array.Empty<int>();

    public void SetProperties(int[]? victoryAchieved)
    {
        var a = victoryAchieved ?? Array.Empty<int>();
        // Null or short input is padded with -1 so each slot has an entry to read: {5} for three
        // slots becomes {5, -1, -1}. An array that is long enough is stored in victories as it is,
        // not copied.
        if (a.Length < uiObjs.Length)
        {
            var longer = new int[uiObjs.Length];
            Array.Fill(longer, -1);
            a.CopyTo(longer, 0);
            a = longer;
        }
        victories = a;
        for (int i = 0; i < uiObjs.Length; i++)
        {
            bool shown = a[i] != -1;
            uiObjs[i].SetActive(shown);
            // The child search serves only slots beyond the end of texts; a null entry within it
            // leaves that slot's label untouched.
            var label = i < texts.Length ? texts[i] : uiObjs[i].GetComponentInChildren<Label>(includeInactive: true);
            if (!shown || label is null) continue;
            label.Text = a[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Color = a[i] == maxVictoryPossible ? maxVictoryTextColor : normalTextColor;
        }
    }
}
