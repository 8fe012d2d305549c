using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>The overlay while the battle loads: a running figure and "Loading" with zero to four dots, cycling every
/// 0.5 s on real time.</summary>
public class LoadingUI : Component
{
    public string loadingLable = LocalizationKeys.TipsLoading;
    public Label? loadingTMP;
    public Animator? RoleAni;
    public float loadingTime;
    public bool onLoading;

    /// <summary>The chosen character running beside the text.</summary>
    public UISpriteAnimator? runner;

    public void StartLoading()
    {
        GameObject.SetActive(true);
        if (runner is not null)
            runner.frames = Art.GameSprites.Frames($"char_{Meta.Loadout.CharacterSelection?.look ?? "shana"}_run");
        RoleAni?.SetTrigger("Run");
        loadingTime = 0;
        onLoading = true;
        Refresh();
    }

    protected override void Update()
    {
        if (!onLoading) return;
        loadingTime += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (loadingTMP is null) return;
        int dots = (int)MathF.Ceiling(loadingTime / 0.1f) % 5;
        loadingTMP.Text = Loc.Get(loadingLable) + new string('.', dots);
    }
}
