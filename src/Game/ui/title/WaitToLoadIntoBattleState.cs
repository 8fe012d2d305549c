using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>The last title state: the loading overlay runs, the music fades out over 1 s, then the bus is cleared
/// and "Battle" replaces the title scene.</summary>
public class WaitToLoadIntoBattleState : TitleScreenState
{
    public const string BattleSceneName = "Battle";

    public override void Enter()
    {
        base.Enter();
        owner.loadingUI?.StartLoading();
        owner.music?.FadeOut(1f);
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        yield return new WaitForSecondsRealtime(1f);
        NotificationCenter.instance.Clear();
        Lanternfall.Game.UI.Effects.BattleGuide.FromTitle = true;
        SceneManager.LoadSceneAsync(BattleSceneName);
    }
}
