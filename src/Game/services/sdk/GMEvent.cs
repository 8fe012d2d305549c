/*
 * Puts a column of cheat buttons on a canvas of its own, built in one go by CreateIfFlagged. Some
 * buttons only post a notification, some change the running battle directly, and the coupon and
 * unlock buttons change the save and write it out. Invincibility is the one cheat with state here,
 * so it is also the one OnDestroy has to undo.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>
/// The developer panel of the battle, in development builds only (--dev): level up, reroll the open choice,
/// invincibility, points, coupons, every character and gun unlocked, the run timer 60 s on. A small button in the
/// corner shows and hides it.
/// </summary>
public sealed class GMEvent : Component
{
    public const string GMInvincibleNotification = "GM_Invincible";

    public GameObject? content;
    public Label? invincibleTxt;

    /// <summary>
    /// Decides whether the next press calls Flip or UnFlip, and whether OnDestroy still has a Flip
    /// to take back.
    /// </summary>
    private bool _invincible;

    /// <summary>Builds the panel when the build is flagged for development; null otherwise.</summary>
    public static GMEvent? CreateIfFlagged()
    {
        if (!VersionStyle.Instance.IsGM) return null;
        var canvas = GameUIFactory.Canvas("GMEvent", sortOrder: 90);
        var root = canvas.RectTransform;
        var gm = canvas.GameObject.AddComponent<GMEvent>();
        var toggle = GameUIFactory.Button(root, ServiceKeys.TitleDevPanel, gm.ToggleContent, new Vector2(150, 40), ButtonStyle.Normal, 18);
        toggle.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 160), new Vector2(150, 40));
        var box = UIFactory.Object(root, "GMContent", new Vector2(210, 380));
        // Centred on -70 with height 380, the box spans -260 to 120; the toggle spans 140 to 180,
        // which leaves 20 units between them.
        box.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, -70), new Vector2(210, 380));
        var layout = box.GameObject.AddComponent<VerticalLayoutGroup>();
        // Seven rows of 46 with six gaps of 6 take 358 of the box's 380 units; an eighth row would
        // need 410.
        layout.Spacing = 6;
        layout.ChildForceExpandWidth = true;
        (string Key, Action Act)[] rows =
        {
            (ServiceKeys.GmLevelUp, LevelUp), (ServiceKeys.GmReroll, Reroll), (ServiceKeys.GmInvincible, gm.ToggleInvincible),
            (ServiceKeys.GmPoints, AddPoints), (ServiceKeys.GmCoupons, AddCoupons), (ServiceKeys.GmUnlockAll, UnlockAll),
            (ServiceKeys.GmTime, JumpTimer),
        };
        foreach (var (key, act) in rows)
        {
            var b = GameUIFactory.Button(box, key, act, new Vector2(210, 46), ButtonStyle.Normal, 17);
            if (key == ServiceKeys.GmInvincible) gm.invincibleTxt = b.GetComponentInChildren<Label>(true);
        }
        gm.content = box.GameObject;
        // Starts hidden; the toggle sits on the root, not in this box, so it stays clickable.
        box.GameObject.SetActive(false);
        return gm;
    }

    /// <summary>
    /// With no content the first null check skips the whole call, argument included.
    /// </summary>
    public void ToggleContent() => content?.SetActive(!(content?.ActiveSelf ?? true));

    public static void LevelUp() => NotificationCenter.instance.PostNotification(PlayerXP.GMLvUpNotification);

    public static void Reroll() => NotificationCenter.instance.PostNotification(ChoiceState.GMResetGrowUp);

    public void ToggleInvincible()
    {
        _invincible = !_invincible;
        var hp = Combat.Health.PlayerHealth;
        if (hp is not null)
        {
            if (_invincible) hp.isInvincible.Flip();
            else hp.isInvincible.UnFlip();
        }
        // Posted with the new state even when there is no player health to change.
        NotificationCenter.instance.PostNotification(GMInvincibleNotification, this, _invincible);
        if (invincibleTxt is not null) invincibleTxt.Color = _invincible ? GameUISkin.Lantern : GameUISkin.Parchment;
    }

    protected override void OnDestroy()
    {
        if (_invincible && Combat.Health.PlayerHealth is { } hp) hp.isInvincible.UnFlip();
    }

    public static void AddPoints() => PointsTracker.Add(1_000_000);

    public static void AddCoupons()
    {
        SaveSystem.TrialCouponsCount += 5;
        SaveSystem.RebirthCouponsCount += 5;
        SaveSystem.Save();
    }

    /// <summary>
    /// Skips empty, closed and already owned entries, and saves once after the loop; without loaded
    /// static data nothing is changed or saved.
    /// </summary>
    public static void UnlockAll()
    {
        if (StaticDataManager.Instance is not { } statics) return;
        foreach (var d in statics.HeroStaticDatas.Concat(statics.GunStaticDatas))
            if (d is not null && d.IsOpen && !SaveSystem.IsGet(d.ID)) SaveSystem.UnclockItem(d.ID, false);
        SaveSystem.Save();
    }

    /// <summary>
    /// The jump also counts in RunAnalytics.LevelChosen: a choice at 30 s, a jump, then a choice 10
    /// s later reports 70 s spent.
    /// </summary>
    public static void JumpTimer()
    {
        if (GameTimer.SharedInstance is { } timer) timer.timer += 60f;
    }
}
