using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.Achievements;

/// <summary>The chosen achievement: its picture, name and description, and whether it is earned; with no data the
/// picture hides and the texts are empty.</summary>
public class AchieveDescription : DataUIBinding<AchieveData>
{
    public Image? icon;
    public Label? nameTMP;
    public Label? descriptionTMP;
    public Label? stateTMP;

    public const string EarnedKey = "Achieve_Earned";

    public override void Refresh()
    {
        var d = data;
        if (icon is not null)
        {
            icon.Sprite = d?.iconByState();
            icon.Enabled = d is not null && icon.Sprite is not null;
        }
        if (nameTMP is not null) nameTMP.Text = d?.nameString ?? "";
        if (descriptionTMP is not null) descriptionTMP.Text = d?.description ?? "";
        if (stateTMP is not null) stateTMP.Text = d is null ? "" : Loc.Get(d.IsFinish() ? EarnedKey : LocalizationKeys.TipsAchieveLocked);
    }
}
