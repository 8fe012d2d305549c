/*
 * Supplies the keys under which the game finds its texts; the text itself comes only when a key
 * goes through Loc, LocalizedString or LocalizationSystem. Captions and messages are constants,
 * while keys for content such as heroes and guns are joined from a prefix and an asset name.
 * ContentKeys runs those same helpers over the asset lists, so a new asset must be in its list for
 * its keys to be yielded. Nothing here consults the table: a key it lacks raises no error, and
 * Loc.Get returns an empty string for it.
 */
namespace Lanternfall.Game.UI;

/// <summary>
/// Marks a static class whose public string constants are all text keys; the table test checks each of them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LocalizationKeyConstantsAttribute : Attribute;

/// <summary>
/// Keys of the text table. Keys the game names itself follow <c>Prefix_Subject[_Detail]</c> in PascalCase:
/// Btn_ (button captions), Title_ (headings), Tips_ (messages, may hold {0}…), Label_ (short value labels),
/// Option_ (options panel), Lang_ (language names), and Name_/Desc_ + kind + asset name for content
/// (Name_Hero_Shana, Desc_Gun_RevolverData, Name_Map_TenMode, Name_Monster_Gloomling, Name_Achieve_ACH_PACIFIST,
/// Desc_Darkness_BossHP). Powerup keys end in "_name" / "_desc" (the score record strips "_name").
/// Keys fixed by older data ("menu_confirm", "fire_rate_label", "Skin_MapBg_Noraml", ...) keep their spelling.
/// </summary>
[LocalizationKeyConstants]
public static class LocalizationKeys
{
    /// <summary>
    /// A const is copied into the code that uses it at build time, so an assembly built against an
    /// older value keeps asking for the old key until it is rebuilt. The text is found by this
    /// string and not by the constant's name, so a changed value needs the same change in the
    /// table.
    /// </summary>
    public const string MenuConfirm = "menu_confirm";
    /// <summary>
    /// Unlike its lower-case partner menu_confirm, this key has capitals, so neither spelling can
    /// be derived from the other.
    /// </summary>
    public const string MenuCancel = "Menu_Cancel";
    public const string TipsRebirthnotenough = "Tips_rebirthnotenough";
    public const string BtnGetRebirthCoupon = "Btn_GetRebirthCoupon";
    public const string TipsRemoveRunes = "Tips_RemoveRunes";
    public const string RuneUnlock = "rune_unlock";
    public const string BtnPreview = "Btn_Preview";
    public const string BtnIsGet = "Btn_IsGet";
    public const string TitleUITheme = "Title_UITheme";
    public const string TitleWings = "Title_Wings";
    /// <summary>
    /// Name_Skin_Normal further down is a separate key with the usual spelling; correcting this one
    /// here alone would leave its text unfound.
    /// </summary>
    public const string SkinMapBgNoraml = "Skin_MapBg_Noraml";
    public const string TipsTrialReset = "Tips_TrialReset";
    public const string TipsHave = "Tips_Have";
    public const string TipsTrialCoupon = "Tips_TrialCoupon";
    public const string TipsRebirthCoupon = "Tips_RebirthCoupon";
    /// <summary>
    /// In this key and the next, Tips comes last, so a search by the Tips_ prefix passes over both.
    /// </summary>
    public const string AdUnlockTips = "AdUnlock_Tips";
    public const string PointUnlockTips = "PointUnlock_Tips";
    public const string BtnTrial = "Btn_Trial";
    public const string BtnGetPoint = "Btn_GetPoint";
    public const string TipsGodPlayer = "Tips_GodPlayer";
    public const string TipsNotUnlocked = "Tips_NotUnlocked";
    /// <summary>
    /// Name_Skin_ keys are written out as constants and have no helper or asset list here, so
    /// ContentKeys yields none of them.
    /// </summary>
    public const string NameSkinCM = "Name_Skin_CM";
    public const string NameSkinCyberpunk = "Name_Skin_Cyberpunk";
    /// <summary>
    /// Despite its Desc_ prefix this is a fixed key; the description helpers put a kind such as
    /// Hero or Gun after Desc_.
    /// </summary>
    public const string DescOnGet = "Desc_OnGet";
    public const string TipsLogout = "tips_logout";
    /// <summary>
    /// The keys from here to vision_range_label put the subject first and end in _label, the
    /// reverse of the Label_ scheme. Some subjects have both forms: fire_rate_label and
    /// Label_FireRate are two separate keys, as are projectiles_label and Label_Projectiles, and
    /// editing the text of one leaves the other as it was.
    /// </summary>
    public const string FireRateLabel = "fire_rate_label";
    public const string ReloadRateLabel = "reload_rate_label";
    public const string MaxAmmoLabel = "max_ammo_label";
    public const string BulletDamageLabel = "bullet_damage_label";
    public const string SummonDamageLabel = "summon_damage_label";
    public const string SummonAttackSpeedLabel = "summon_attack_speed_label";
    public const string ProjectilesLabel = "projectiles_label";
    public const string ProjectileSpeedLabel = "projectile_speed_label";
    public const string ProjectileSizeLabel = "projectile_size_label";
    public const string KnockbackLabel = "knockback_label";
    public const string MoveSpeedLabel = "move_speed_label";
    public const string WalkSpeedLabel = "walk_speed_label";
    public const string SpreadLabel = "spread_label";
    public const string BounceLabel = "bounce_label";
    public const string PiercingLabel = "piercing_label";
    public const string MaxHpLabel = "max_hp_label";
    public const string CharacterSizeLabel = "character_size_label";
    public const string PickupRangeLabel = "pickup_range_label";
    public const string VisionRangeLabel = "vision_range_label";
    /// <summary>
    /// From here to the last constant, the name is the key without its underscores: BtnQuitToTitle
    /// holds Btn_QuitToTitle. The compiler does not check that match, so a copied line whose string
    /// was left unchanged would still build and show another caption.
    /// </summary>
    public const string BtnPlay = "Btn_Play";
    public const string BtnStart = "Btn_Start";
    public const string BtnOptions = "Btn_Options";
    public const string BtnBack = "Btn_Back";
    public const string BtnClose = "Btn_Close";
    public const string BtnRetry = "Btn_Retry";
    public const string BtnQuit = "Btn_Quit";
    public const string BtnQuitToTitle = "Btn_QuitToTitle";
    public const string BtnResume = "Btn_Resume";
    public const string BtnGiveUp = "Btn_GiveUp";
    public const string BtnContinue = "Btn_Continue";
    public const string BtnAchievements = "Btn_Achievements";
    public const string BtnPowerups = "Btn_Powerups";
    public const string BtnRunes = "Btn_Runes";
    public const string BtnSupport = "Btn_Support";
    public const string BtnSkins = "Btn_Skins";
    public const string BtnLanguage = "Btn_Language";
    public const string BtnReroll = "Btn_Reroll";
    public const string BtnFreeReroll = "Btn_FreeReroll";
    public const string BtnTake = "Btn_Take";
    public const string BtnLeave = "Btn_Leave";
    public const string BtnRevive = "Btn_Revive";
    public const string BtnDecline = "Btn_Decline";
    public const string BtnLevelUp = "Btn_LevelUp";
    public const string BtnEquip = "Btn_Equip";
    public const string BtnClearRunes = "Btn_ClearRunes";
    public const string BtnPrevious = "Btn_Previous";
    public const string BtnNext = "Btn_Next";
    public const string BtnBuy = "Btn_Buy";
    public const string BtnWatchAd = "Btn_WatchAd";
    public const string BtnUseCoupon = "Btn_UseCoupon";
    public const string BtnSynergies = "Btn_Synergies";
    public const string BtnStickLayout = "Btn_StickLayout";
    public const string BtnSkillButtonLayout = "Btn_SkillButtonLayout";
    public const string BtnReset = "Btn_Reset";
    public const string BtnSave = "Btn_Save";
    public const string BtnLogout = "Btn_Logout";
    /// <summary>
    /// Some subjects occur under several prefixes, such as Btn_Language, Title_Language and
    /// Option_Language. Each is looked up on its own, so wording that should agree has to be
    /// changed under each key.
    /// </summary>
    public const string TitleGame = "Title_Game";
    public const string TitleOptions = "Title_Options";
    public const string TitleLanguage = "Title_Language";
    public const string TitleLevelUp = "Title_LevelUp";
    public const string TitleChest = "Title_Chest";
    public const string TitleDevilDeal = "Title_DevilDeal";
    public const string TitleHalo = "Title_Halo";
    public const string TitlePaused = "Title_Paused";
    public const string TitleVictory = "Title_Victory";
    public const string TitleDefeat = "Title_Defeat";
    public const string TitleYouSurvived = "Title_YouSurvived";
    public const string TitleYouDied = "Title_YouDied";
    public const string TitleSecondLife = "Title_SecondLife";
    public const string TitleSelectHero = "Title_SelectHero";
    public const string TitleSelectGun = "Title_SelectGun";
    public const string TitleSelectMap = "Title_SelectMap";
    public const string TitleAchievements = "Title_Achievements";
    public const string TitlePowerups = "Title_Powerups";
    public const string TitlePowerupTrees = "Title_PowerupTrees";
    public const string TitleHeroPowerups = "Title_HeroPowerups";
    public const string TitleSynergies = "Title_Synergies";
    public const string TitleDevilPowerups = "Title_DevilPowerups";
    public const string TitleRunes = "Title_Runes";
    public const string TitleSupport = "Title_Support";
    public const string TitleSkins = "Title_Skins";
    public const string TitleConfirm = "Title_Confirm";
    public const string TitleTrialCoupon = "Title_TrialCoupon";
    public const string TitleRebirthCoupon = "Title_RebirthCoupon";
    public const string TitleDailyGifts = "Title_DailyGifts";
    public const string LabelTime = "Label_Time";
    public const string LabelKills = "Label_Kills";
    public const string LabelLevel = "Label_Level";
    public const string LabelScore = "Label_Score";
    public const string LabelTotalScore = "Label_TotalScore";
    public const string LabelPoints = "Label_Points";
    public const string LabelPointsEarned = "Label_PointsEarned";
    public const string LabelTimeSurvived = "Label_TimeSurvived";
    public const string LabelEnemiesKilled = "Label_EnemiesKilled";
    public const string LabelLevelsEarned = "Label_LevelsEarned";
    public const string LabelDifficulty = "Label_Difficulty";
    public const string LabelDarkness = "Label_Darkness";
    public const string LabelDarknessUnlocked = "Label_DarknessUnlocked";
    public const string LabelBestDarkness = "Label_BestDarkness";
    public const string LabelHealth = "Label_Health";
    public const string LabelDamage = "Label_Damage";
    public const string LabelFireRate = "Label_FireRate";
    public const string LabelProjectiles = "Label_Projectiles";
    public const string LabelAmmo = "Label_Ammo";
    public const string LabelReloadTime = "Label_ReloadTime";
    public const string LabelReloading = "Label_Reloading";
    public const string LabelPrice = "Label_Price";
    public const string LabelInTrial = "Label_InTrial";
    public const string LabelLocked = "Label_Locked";
    public const string LabelEquipped = "Label_Equipped";
    public const string LabelRuneLevel = "Label_RuneLevel";
    public const string LabelMax = "Label_Max";
    public const string LabelCost = "Label_Cost";
    public const string LabelRebirthCoupons = "Label_RebirthCoupons";
    /// <summary>
    /// Placeholders are filled by Loc.Format from the current language's text, so each language's
    /// version must fit the arguments passed. A text with {0} and {1} given one argument makes
    /// string.Format throw; Loc.Format then logs a warning and returns the text with its braces.
    /// Surplus arguments are dropped without an error, and Loc.Get fills nothing.
    /// </summary>
    public const string TipsLoading = "Tips_Loading";
    public const string TipsBossIncoming = "Tips_BossIncoming";
    public const string TipsBossDefeated = "Tips_BossDefeated";
    public const string TipsSecondLife = "Tips_SecondLife";
    public const string TipsGiveUp = "Tips_GiveUp";
    public const string TipsNotEnoughPoints = "Tips_NotEnoughPoints";
    public const string TipsNoVideo = "Tips_NoVideo";
    public const string TipsRuneRowLocked = "Tips_RuneRowLocked";
    public const string TipsRuneTrial = "Tips_RuneTrial";
    public const string TipsDarknessStacks = "Tips_DarknessStacks";
    public const string TipsNoDarknessHere = "Tips_NoDarknessHere";
    public const string TipsTripleChoice = "Tips_TripleChoice";
    public const string TipsAchieveLocked = "Tips_AchieveLocked";
    public const string TipsNewRecord = "Tips_NewRecord";
    public const string OptionMusicVolume = "Option_MusicVolume";
    public const string OptionEffectsVolume = "Option_EffectsVolume";
    public const string OptionFullscreen = "Option_Fullscreen";
    public const string OptionResolution = "Option_Resolution";
    public const string OptionCameraShake = "Option_CameraShake";
    public const string OptionFixedMoveJoystick = "Option_FixedMoveJoystick";
    public const string OptionFixedShootJoystick = "Option_FixedShootJoystick";
    public const string OptionAimingLine = "Option_AimingLine";
    public const string OptionMonsterOutline = "Option_MonsterOutline";
    public const string OptionAdResetTalent = "Option_AdResetTalent";
    public const string OptionOn = "Option_On";
    public const string OptionOff = "Option_Off";
    public const string OptionLanguage = "Option_Language";
    public const string OptionPrivacy = "Option_Privacy";
    /// <summary>
    /// Prefixes are mixed from here on, so search by the key's string before adding one: two
    /// constants with the same value would compile.
    /// </summary>
    public const string NameSkinNormal = "Name_Skin_Normal";
    public const string NameSkinHallowmas = "Name_Skin_Hallowmas";
    public const string TitleGunSkin = "Title_GunSkin";
    public const string TipsSkinVideos = "Tips_SkinVideos";
    public const string BtnTheme = "Btn_Theme";
    public const string LabelRequires = "Label_Requires";
    public const string TipsGamepadDisconnected = "Tips_GamepadDisconnected";
    public const string TipsTapToContinue = "Tips_TapToContinue";

    /// <summary>Asset names of the content that has texts; the table test checks Name_/Desc_ keys of each.</summary>
    public static readonly IReadOnlyList<string> HeroAssets = new[] { "Shana", "Diamond", "Hina", "Scarlett", "Spark", "Lilith", "Abby", "Luna", "Yuki" };

    /// <summary>
    /// The asset name goes into the key in full, so the Data ending stays where the asset has it:
    /// RevolverData gives Name_Gun_RevolverData, while FlameCannon gives Name_Gun_FlameCannon. An
    /// entry added here makes ContentKeys yield two more keys, and the table needs both.
    /// </summary>
    public static readonly IReadOnlyList<string> GunAssets = new[]
        { "RevolverData", "ShotgunData", "CrossbowData", "FlameCannon", "DualSMGsData", "BatGunData", "GrenadeLauncherData", "MagicBowData" };

    /// <summary>Maps by their map type name.</summary>
    public static readonly IReadOnlyList<string> MapAssets = new[] { "TenMode", "TwentyMode", "Temple", "Endless" };

    /// <summary>Monster templates: the nine kinds, their elites and the six bosses (names of content/monsters).</summary>
    public static readonly IReadOnlyList<string> MonsterAssets = new[]
    {
        "Slime", "Bat", "Skeleton", "Ghost", "Spider", "Golem", "Cultist", "Bomber", "Eye",
        "SlimeElite", "BatElite", "SkeletonElite", "GhostElite", "SpiderElite", "GolemElite", "CultistElite", "BomberElite", "EyeElite",
        "Reaper", "Treant", "Maw", "Gazer", "Broodmother", "Colossus",
    };

    /// <summary>Achievement type names, in their stored order.</summary>
    public static readonly IReadOnlyList<string> AchievementTypes = new[]
    {
        "ACH_SURVIVE20", "ACH_PACIFIST", "ACH_RECKLESS", "ACH_NIMBLE", "ACH_ON_THE_EDGE", "ACH_CATCH_THEM_ALL",
        "ACH_DARKNESS1", "ACH_DARKNESS5", "ACH_DARKNESS10", "ACH_DARKNESS15", "ACH_REVOLVER", "ACH_SHOTGUN",
        "ACH_CROSSBOW", "ACH_FLAME_CANNON", "ACH_SMGS", "ACH_BATGUN", "ACH_GRENADE_LAUNCHER", "ACH_SHANA",
        "ACH_DIAMOND", "ACH_HINA", "ACH_SCARLETT", "ACH_SPARK", "ACH_LILITH", "ACH_ABBY", "ACH_Luna", "ACH_MAGICBOW",
        "ACH_Yuki",
    };

    /// <summary>Difficulty modifier kinds (the modifier class name without "Modifier"), plus "None" for level 0.</summary>
    public static readonly IReadOnlyList<string> DarknessModifiers = new[]
    {
        "None", "SmallEnemyHP", "SmallEnemySpeed", "SmallEnemySpawn", "EliteHP", "EliteSpeed", "EliteDamage", "BossHP",
        "BossDamage", "BossCDR", "ReduceXP", "ReducePowerupChoices", "EnemyDamageAfterTime",
    };

    /// <summary>
    /// The name is joined without a check against HeroAssets: Shana gives Name_Hero_Shana, and an
    /// unlisted name still gives a key, which Loc.Get turns into an empty text if the table lacks
    /// it. A null asset leaves the bare prefix. The other helpers that take a string work the same
    /// way.
    /// </summary>
    public static string HeroName(string asset) => "Name_Hero_" + asset;
    /// <summary>
    /// A hero has two descriptive texts: Shana has Desc_Hero_Shana from here and Desc_Passive_Shana
    /// from HeroPassive.
    /// </summary>
    public static string HeroDescription(string asset) => "Desc_Hero_" + asset;

    /// <summary>The line naming a hero's passive and skill, shown under the description.</summary>
    public static string HeroPassive(string asset) => "Desc_Passive_" + asset;
    /// <summary>
    /// Expects the spelling used in GunAssets, which differs from that of the achievements:
    /// MagicBowData here, but ACH_MAGICBOW there.
    /// </summary>
    public static string GunName(string asset) => "Name_Gun_" + asset;
    public static string GunDescription(string asset) => "Desc_Gun_" + asset;
    public static string MapName(string mapType) => "Name_Map_" + mapType;
    public static string MapDescription(string mapType) => "Desc_Map_" + mapType;
    /// <summary>
    /// An elite has its own text rather than one built from its base monster: SlimeElite gives
    /// Name_Monster_SlimeElite, and the text of Slime plays no part.
    /// </summary>
    public static string MonsterName(string template) => "Name_Monster_" + template;
    public static string MonsterDescription(string template) => "Desc_Monster_" + template;
    /// <summary>
    /// The ACH_ prefix and the letter case of the type are kept: ACH_Luna gives
    /// Name_Achieve_ACH_Luna, although ACH_SHANA is all capitals. Changing the case first would ask
    /// for a different key.
    /// </summary>
    public static string AchievementName(string type) => "Name_Achieve_" + type;
    public static string AchievementDescription(string type) => "Desc_Achieve_" + type;

    /// <summary>Description of a difficulty modifier; {0} (and {1}) take its values.</summary>
    public static string DarknessDescription(string modifierKind) => "Desc_Darkness_" + modifierKind;

    /// <summary>The language's own name, shown the same in every language.</summary>
    public static string LanguageName(LocalizationSystem.Language language) => "Lang_" + language;

    /// <summary>Every key that content naming produces for the assets listed above.</summary>
    public static IEnumerable<string> ContentKeys()
    {
        // As an iterator, the method runs nothing until its result is enumerated, and starts
        // afresh for each enumeration. A hero gives three keys before the next hero begins, so
        // nine assets yield 27.
        foreach (var a in HeroAssets) { yield return HeroName(a); yield return HeroDescription(a); yield return HeroPassive(a); }
        foreach (var a in GunAssets) { yield return GunName(a); yield return GunDescription(a); }
        foreach (var a in MapAssets) { yield return MapName(a); yield return MapDescription(a); }
        // Elites and bosses are full entries in the list, so 24 templates give 48 keys.
        foreach (var a in MonsterAssets) { yield return MonsterName(a); yield return MonsterDescription(a); }
        foreach (var a in AchievementTypes) { yield return AchievementName(a); yield return AchievementDescription(a); }
        // A modifier has a description but no name key, so 13 kinds give 13 keys. None is among
        // them, so level 0 needs a text as well.
        foreach (var m in DarknessModifiers) yield return DarknessDescription(m);
        // Joining the enum value writes its member name, so 4 gives Lang_TChinese and renaming a
        // member renames its key. This relies on the members being numbered from 0 to
        // LanguageCount - 1 without gaps; a number with no member would give a key such as
        // Lang_12. With these 12 the whole sequence has 178 keys.
        for (int i = 0; i < LocalizationSystem.LanguageCount; i++) yield return LanguageName((LocalizationSystem.Language)i);
    }
}
