using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Services;

/// <summary>The rewarded-video reroll buttons of the level-up, chest and devil-deal menus.</summary>
public static class AdRerollButtons
{
    /// <summary>Shows <paramref name="button"/> (while something answers reward requests) tagged with the menu's trigger
    /// type; <paramref name="onResult"/> hears whether the video was watched to the end.</summary>
    public static void Offer(Button? button, string triggerType, Action<bool> onResult)
    {
        if (button is not AdBtn ad)
        {
            button?.GameObject.SetActive(false);
            return;
        }
        ad.AdTriggerType = triggerType;
        ad.EnterCd(false);
        ad.AddClickListener(onResult);
        ad.GameObject.SetActive(Seam<IRewardProvider>.IsPresent);
    }

    public static void Withdraw(Button? button)
    {
        if (button is AdBtn ad) ad.RemoveAllListeners();
        button?.GameObject.SetActive(false);
    }
}
