using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// First state of every title visit: forgets the last map, then, a frame later, sends gated channels through the
/// account gate and every other channel straight into the game.
/// </summary>
public class InitState : TitleScreenState
{
    public override void Enter()
    {
        base.Enter();
        SelectedMap.MapData = null;
        AnyThinkAdsManager.Instance.LoadAd();
        StartCoroutine(Decide());
    }

    private IEnumerator Decide()
    {
        yield return null;
        if (VersionStyle.Instance.HasAccountGate) owner.ChangeState<KetraLoginState>();
        else EnterGame(owner);
    }

    /// <summary>
    /// After the gate (or without one): the cover lifts and the main menu opens 0.5 s later; the music starts at once
    /// with a 5 s fade; the darkness selector learns the unlocked level; the achievements are read from the profile.
    /// </summary>
    public static void EnterGame(TitleScreenController owner)
    {
        owner.StartCoroutine(OpenMenu(owner));
        owner.music?.PlayAndFadeIn(owner.titleScreenMusic, 5f);
        owner.difficultyController?.Init(Math.Clamp(SaveSystem.data.difficultyUnlocked, 0, 15));
        // The profile is the source of truth for the earned achievements (it may have been read only now).
        AchieveManager.Instance.LoadData(SaveSystem.data.achieveFinish);
        // The lists preselect the last-used pair when they first open; until then the loadout holds it already.
        Loadout.CharacterSelection ??= CharacterPoolProfile.Default.Get(SaveSystem.data.LastUseHero);
        if (Loadout.GunSelection is null)
            foreach (var g in GameStaticData.Guns)
                if (g.ID == SaveSystem.data.LsatUseGun) Loadout.GunSelection = g;
    }

    private static IEnumerator OpenMenu(TitleScreenController owner)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        Core.StartupStages.Mark("coverLifted");
        owner.screenCover?.SetActive(false);
        owner.ChangeState<TitleMainMenuState>();
    }
}

/// <summary>
/// The beta account gate of the gated channels. A login succeeds once per host; later visits pass straight
/// through. Without the gate's panel (it comes with the publisher services) the login counts as done.
/// </summary>
public class KetraLoginState : TitleScreenState
{
    private static readonly HostLocal<bool> s_loggedIn = new();

    /// <summary>Set by the gate's panel on success; kept while the host runs.</summary>
    public static bool LoggedIn { get => s_loggedIn.Value; set => s_loggedIn.Value = value; }

    public override void Enter()
    {
        base.Enter();
        var panel = Seam<ILoginPanel>.Current;
        if (LoggedIn || panel is null)
        {
            StartCoroutine(PassNextFrame());
            return;
        }
        owner.ketraLoginPanel?.SetActive(true);
        panel.Show(owner, OnLoginSuccess);
    }

    private IEnumerator PassNextFrame()
    {
        yield return null;
        OnLoginSuccess();
    }

    private void OnLoginSuccess()
    {
        LoggedIn = true;
        owner.ketraLoginPanel?.SetActive(false);
        InitState.EnterGame(owner);
    }
}
