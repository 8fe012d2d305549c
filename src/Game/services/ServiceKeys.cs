/*
 * Names the rows of localized text that the service panels show. A constant holds a lookup key,
 * not words for the player: Loc.Get turns it into text for messages, while the GameUIFactory
 * builders take the key itself for titles, labels and buttons. Changing a value here therefore
 * needs the same change in the table's row.
 */
namespace Lanternfall.Game.Services;

/// <summary>Text keys of the edition services (rows in "localization/services.csv").</summary>
public static class ServiceKeys
{
    public const string TitleChangelog = "Title_Changelog";
    public const string TitleRewardVideo = "Title_RewardVideo";
    public const string TipsRewardIn = "Tips_RewardIn";
    public const string BtnSkipVideo = "Btn_SkipVideo";
    /// <summary>
    /// The constant's name and its key differ: the row to look for in the table is "Tips_AdLeft".
    /// </summary>
    public const string TitleCouponCount = "Tips_AdLeft";
    public const string OptionEventLog = "Option_EventLog";
    public const string TitleDevPanel = "Title_DevPanel";
    public const string TitleAgreement = "Title_Agreement";
    public const string BtnUserAgreement = "Btn_UserAgreement";
    public const string BtnChildrenPrivacy = "Btn_ChildrenPrivacy";
    public const string BtnPrivacyPolicy = "Btn_PrivacyPolicy";
    public const string BtnDeleteAccount = "Btn_DeleteAccount";
    public const string TitleBetaLogin = "Title_BetaLogin";
    public const string LabelAccount = "Label_Account";
    public const string LabelEmail = "Label_Email";
    public const string BtnLogin = "Btn_Login";
    public const string BtnRegister = "Btn_Register";
    public const string BtnToRegister = "Btn_ToRegister";
    public const string BtnToLogin = "Btn_ToLogin";
    /// <summary>
    /// Shown by both login and register when IsAccount rejects the name, before a request is sent.
    /// </summary>
    public const string TipsAccountFormat = "Tips_AccountFormat";
    public const string TipsEmailFormat = "Tips_EmailFormat";
    public const string TipsBindMailSent = "Tips_BindMailSent";
    public const string TipsBindFailed = "Tips_BindFailed";
    public const string TipsNotBound = "Tips_NotBound";
    /// <summary>
    /// Shown when SystemBrowser.TryOpen returns false, which covers an empty address.
    /// </summary>
    public const string TipsLegalOffline = "Tips_LegalOffline";
    public const string GmLevelUp = "Gm_LevelUp";
    public const string GmReroll = "Gm_Reroll";
    public const string GmInvincible = "Gm_Invincible";
    public const string GmPoints = "Gm_Points";
    public const string GmCoupons = "Gm_Coupons";
    public const string GmUnlockAll = "Gm_UnlockAll";
    public const string GmTime = "Gm_Time";
}
