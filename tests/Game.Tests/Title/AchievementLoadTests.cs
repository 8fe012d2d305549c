/*
 * Stores one earned achievement in the save file, drops the loaded profile, and then lets the
 * title scene run. The list reached through the seam must show that achievement when opened, so
 * the title has to work from the profile read back from the file.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Effects;
using Lanternfall.Game.UI.Skins;
using Xunit;

namespace Lanternfall.Game.Tests.Title;

public class AchievementLoadTests
{
    [Fact]
    public void The_title_reads_the_earned_achievements_from_a_profile_read_after_its_screens_were_built()
    {
        using var bed = new TitleTestBed(beforeLoad: () =>
        {
            // Save has to come before Unload, because the edit lives only in memory until it is
            // written.
            SaveSystem.data.achieveFinish = new[] { (int)AchieveType.ACH_NIMBLE };
            SaveSystem.Save();
            SaveSystem.Unload();
        });
        bed.Seconds(1.2);
        Assert.True(AchieveManager.Instance.IsFinish(AchieveType.ACH_NIMBLE));
        var list = Assert.IsType<Lanternfall.Game.UI.Achievements.AchieveController>(Seam<IAchievementList>.Current);
        list.Show();
        Assert.Equal(AchieveType.ACH_NIMBLE, list.Icons[0].data?.type);
    }
}
