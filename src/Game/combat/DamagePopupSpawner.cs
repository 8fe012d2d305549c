using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>Shows a floating damage number from the pool each time its monster is hurt.</summary>
public class DamagePopupSpawner : Component
{
    /// <summary>Pool key of the number object.</summary>
    public string popupOpTag = "DamagePopup";

    [ProcessConstant("number texts made once from code")]

    private static readonly string[] s_numbers = new string[4096];

    /// <summary>An exhausted or missing pool gives no number, nor does the damage-numbers option turned off; nothing
    /// else is affected.</summary>
    public void OnDamageTaken(int amount)
    {
        if (!UI.Options.GameOptions.DamageNumbers) return;
        var pooler = ObjectPooler.SharedInstance;
        if (!pooler || string.IsNullOrEmpty(popupOpTag) || !pooler!.PoolMap.poolDic.ContainsKey(popupOpTag)) return;
        var go = pooler.GetPooledObject(popupOpTag, Transform.Position);
        if (go is null) return;
        var popup = go.GetComponent<DamagePopup>();
        if (popup is null) return;
        popup.Init();
        popup.SetText(NumberText(Math.Abs((long)amount)));
        UI.Options.OptionsReport.DamageNumberShown();
    }

    /// <summary>Decimal text of <paramref name="n"/>, cached for the common range so hits allocate no strings.</summary>
    public static string NumberText(long n)
    {
        if (n < 0 || n >= s_numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
