/*
 * Holds the string keys that connect the game's sound calls to the audio toolkit's items and
 * categories. It has no methods: a constant is read by name, and the string travels on unchanged,
 * the way MusicBase.playAudio hands its audioID straight to the toolkit. Two separate vocabularies
 * live here, category names and sound ids, and the closing list gathers only the ids. That list is
 * written out by hand, so a new id takes two edits, the constant and its entry. Ids can also be
 * stored as data, so changing a value strands data that still carries the old string, while
 * renaming a field leaves the value alone.
 */
namespace Kelvaro.Game.Audio;

/// <summary>
/// The audio toolkit's vocabulary as the game uses it: the category names whose volumes the sound facade sets, and
/// the id of every sound item. Only the facade reads these; other code names sounds through its operations or
/// passes ids held as data.
/// </summary>
public static class AudioStringHelper
{
    /// <summary>
    /// A category name, not a sound id, which is why it has no entry in allIds. It is also left out
    /// of categoriesGameplay, so code that walks that list to pause or stop sounds does not touch
    /// this category. The ids that begin with the same word, such as "InterfaceGardenerPowerUp",
    /// are whole strings of their own; nothing in this class splits an id to find its category.
    /// </summary>
    public const string categoryInterface = "Interface";

    /// <summary>
    /// Kept apart from categoriesGameplay for its effect on scene loads and pauses: adding "Music"
    /// to that list would make it one of the categories stopped at a load. It would also change the
    /// list's length and, unless added last, the positions of its neighbours, which the facade's
    /// recorded volumes follow. Today "Boss" is position 0 and "Props" is position 5.
    /// </summary>
    public const string categoryMusic = "Music";

    /// <summary>Paused while audio is paused and stopped at every scene load; the order of the facade's recorded volumes.</summary>
    public static readonly IReadOnlyList<string> categoriesGameplay = ["Boss", "Enemies", "Level", "Navigation", "Player", "Props"];

    // Boss sounds
    public const string bossSting = "BossSting";
    /// <summary>
    /// This value is also the beginning of the next one, "CastleBossChargeAttack-Charging". Ids
    /// have to be compared as whole strings, because a prefix test for this one would accept both.
    /// </summary>
    public const string castleBossChargeAttack = "CastleBossChargeAttack";
    /// <summary>
    /// The value has a hyphen that a C# field name cannot carry, so the id cannot be worked out
    /// from the field name: nameof would give "castleBossChargeAttackCharging", which differs in
    /// its first letter and lacks the hyphen. Use the constant's value, and keep the hyphen in data
    /// that stores this id.
    /// </summary>
    public const string castleBossChargeAttackCharging = "CastleBossChargeAttack-Charging";
    public const string castleBossDamage = "CastleBossDamage";
    public const string castleBossJumpAttack = "CastleBossJumpAttack";
    /// <summary>
    /// First of three numbered ids with a two-digit suffix. An id built from a zero-based index
    /// needs one added and a leading zero: index 0 gives "01" and index 2 gives "03", while index 3
    /// would give "CastleBossPunchAttack04", which has no constant here.
    /// </summary>
    public const string castleBossPunchAttack01 = "CastleBossPunchAttack01";
    public const string castleBossPunchAttack02 = "CastleBossPunchAttack02";
    public const string castleBossPunchAttack03 = "CastleBossPunchAttack03";
    public const string castleBossRangedAttack = "CastleBossRangedAttack";
    /// <summary>
    /// The hyphen stands before "Orb" only in the value. Without that suffix the string is the id
    /// of castleBossRangedAttack, so cutting an id at the hyphen turns one sound into another.
    /// </summary>
    public const string castleBossRangedAttackOrb = "CastleBossRangedAttack-Orb";
    /// <summary>
    /// The hyphen falls after "UltraCharge", and the part before it, "CastleBossUltraCharge", is
    /// not an id in this class. The related constant below ends in "Attack" instead, so neither
    /// value can be made from the other by dropping a suffix.
    /// </summary>
    public const string castleBossUltraChargeChargingLoop = "CastleBossUltraCharge-ChargingLoop";
    public const string castleBossUltraChargeAttack = "CastleBossUltraChargeAttack";
    public const string castleBossVoice = "CastleBossVoice";
    public const string castleBossWallSummon = "CastleBossWallSummon";
    /// <summary>
    /// Two prefixes are in use side by side: "CavernBoss" for this id and the two voice ids after
    /// it, and "CavernsBoss", with an s, for the ids that follow those. A filter on "CavernsBoss"
    /// misses these three, and one on "CavernBoss" misses the others.
    /// </summary>
    public const string cavernBossScream = "CavernBossScream";
    public const string cavernBossVoiceArmored = "CavernBossVoiceArmored";
    public const string cavernBossVoiceDamaged = "CavernBossVoiceDamaged";
    public const string cavernsBossBombDamage = "CavernsBossBombDamage";
    public const string cavernsBossBombThrow = "CavernsBossBombThrow";
    public const string cavernsBossBombThrowDive = "CavernsBossBombThrowDive";
    public const string cavernsBossChangeLevelPuzzles = "CavernsBossChangeLevelPuzzles";
    public const string cavernsBossDeath = "CavernsBossDeath";
    public const string cavernsBossDiveAttack = "CavernsBossDiveAttack";
    public const string cavernsBossIdleFlyingLoop = "CavernsBossIdleFlyingLoop";
    public const string cavernsBossLastStomp = "CavernsBossLastStomp";
    public const string cavernsBossStompAttack = "CavernsBossStompAttack";
    /// <summary>
    /// Declared ahead of grassBossBridgeReveal although F sorts after B, and allIds repeats that
    /// order, with this id at index 26 and the bridge at 27. The list is therefore in declaration
    /// order and not sorted, so a binary search over it would give wrong answers; use a linear
    /// search or build a set.
    /// </summary>
    public const string grassBossFlowerLoop = "GrassBossFlowerLoop";
    public const string grassBossBridgeReveal = "GrassBossBridgeReveal";
    public const string grassBossCircularAttack = "GrassBossCircularAttack";
    public const string grassBossConeAttack = "GrassBossConeAttack";
    public const string grassBossConeAttackPre = "GrassBossConeAttackPre";
    public const string grassBossDeath = "GrassBossDeath";
    public const string grassBossMeleeSummon = "GrassBossMeleeSummon";
    public const string grassBossPartCut = "GrassBossPartCut";
    public const string grassBossSpawn = "GrassBossSpawn";
    public const string grassBossStonesAttack = "GrassBossStonesAttack";
    /// <summary>
    /// The heading above groups constants for the reader and has no effect at run time. This id,
    /// like lootSpawn and pillarBreak, has no boss name in its value, so the group cannot be
    /// recovered by testing the string for "Boss".
    /// </summary>
    public const string iceWallBreak = "IceWallBreak";
    public const string lootSpawn = "LootSpawn";
    public const string mounBossElevatorSpawn = "MounBossElevatorSpawn";
    public const string mounBossGrowl = "MounBossGrowl";
    public const string mounBossHeadCut = "MounBossHeadCut";
    public const string mounBossLightingAttack = "MounBossLightingAttack";
    /// <summary>
    /// A prefix of the next value, "MounBossPartCutLevel". The two are separate sounds with
    /// separate entries in allIds, so swapping one for the other compiles without complaint and
    /// shows up only as a different sound being asked for.
    /// </summary>
    public const string mounBossPartCut = "MounBossPartCut";
    public const string mounBossPartCutLevel = "MounBossPartCutLevel";
    public const string mounBossProjectileShoot = "MounBossProjectileShoot";
    public const string mounBossTailAttack = "MounBossTailAttack";
    public const string mounBossTailAttackHit = "MounBossTailAttackHit";
    public const string mounBossVulnerable = "MounBossVulnerable";
    public const string pillarBreak = "PillarBreak";

    // Enemy sounds
    public const string dashMinionDeath = "DashMinionDeath";
    public const string eggHit = "EggHit";
    public const string eggBreak = "EggBreak";
    public const string eggShake = "EggShake";
    public const string enemyDeathSheep = "EnemyDeathSheep";
    /// <summary>
    /// The spelling "Antecipation" is part of the key. It recurs in the ice mage, poison plant and
    /// stomper ids, so a string typed by hand as "FireMageAttackAnticipation" is a different id;
    /// refer to the constant to avoid the mismatch.
    /// </summary>
    public const string fireMageAttackAntecipation = "FireMageAttackAntecipation";
    public const string fireMageAttackExplosion = "FireMageAttackExplosion";
    /// <summary>
    /// The value reads "FlyingMinio" here and "FlyingMinion" in the dive id below, so the two do
    /// not share a full prefix. Code that builds ids from an enemy name plus "Death" or "Dive"
    /// would not reach both from one name.
    /// </summary>
    public const string flyingMinioDeath = "FlyingMinioDeath";
    public const string flyingMinionDive = "FlyingMinionDive";
    public const string helmetBreak = "HelmetBreak";
    public const string iceMageAttackAntecipation = "IceMageAttackAntecipation";
    public const string iceMageAttackExplosion = "IceMageAttackExplosion";
    public const string lavaBallGuyDeath = "LavaBallGuyDeath";
    public const string lavaBallGuyLiquidLoop = "LavaBallGuyLiquidLoop";
    public const string magicProjectile = "MagicProjectile";
    public const string mimicAmbush = "MimicAmbush";
    public const string mimicShake = "MimicShake";
    public const string minionBite = "MinionBite";
    public const string minionDash = "MinionDash";
    /// <summary>
    /// This text also ends "DashMinionDeath", another enemy id, so a suffix or contains test for
    /// "MinionDeath" matches both. Only equality of the whole string tells them apart.
    /// </summary>
    public const string minionDeath = "MinionDeath";
    public const string projectileShoot = "ProjectileShoot";
    public const string stoneHatBreak = "StoneHatBreak";
    public const string stoneHatMinionDrop = "StoneHatMinionDrop";
    public const string summonMinion = "SummonMinion";
    public const string summonerDeath = "SummonerDeath";
    public const string tallBirdDeath = "TallBirdDeath";
    public const string tallBirdJump = "TallBirdJump";
    public const string tallBirdLegCut01 = "TallBirdLegCut01";
    public const string tallBirdLegCut02 = "TallBirdLegCut02";
    public const string tallBirdStomp = "TallBirdStomp";
    public const string wormBurrow = "WormBurrow";
    public const string wormDeath = "WormDeath";
    public const string wormEmerge = "WormEmerge";

    // Interface sounds
    public const string buttonPress = "ButtonPress";
    public const string buttonSelect = "ButtonSelect";
    /// <summary>
    /// This family writes its number as an underscore and one digit, unlike the "01" style
    /// elsewhere. "CountdownNumber_" followed by the number shown gives an id for 1, 2 and 3; a
    /// count that reaches 0 or starts at 4 has no constant to match.
    /// </summary>
    public const string countdownNumber_1 = "CountdownNumber_1";
    public const string countdownNumber_2 = "CountdownNumber_2";
    public const string countdownNumber_3 = "CountdownNumber_3";
    public const string dialogInteract = "DialogInteract";
    public const string feedbackNegative = "FeedbackNegative";
    public const string feedbackPositive = "FeedbackPositive";
    public const string gameOver = "GameOver";
    public const string healthItemUse = "HealthItemUse";
    public const string levelCompleteCounter = "LevelCompleteCounter";
    public const string levelCompleted = "LevelCompleted";
    public const string mapLevelComplete = "MapLevelComplete";
    public const string mapLevelStart = "MapLevelStart";
    public const string mapWindowOpen = "MapWindowOpen";
    public const string miniGameBestScore = "MiniGameBestScore";
    public const string miniGameFinish = "MiniGameFinish";
    /// <summary>
    /// The shortest member of a shared prefix: "Pause" also begins the "PauseWindow" ids that
    /// follow, so a search by prefix would collect the window and tab sounds too.
    /// </summary>
    public const string pause = "Pause";
    public const string pauseWindowChangeGeneric = "PauseWindowChangeGeneric";
    /// <summary>
    /// The tab ids are "PauseWindowTab_" plus a name: Charms, Clothes, Settings, Status or Trails.
    /// A further tab needs its own constant and list entry; pauseWindowChangeGeneric lies outside
    /// this pattern and cannot be built from a tab name.
    /// </summary>
    public const string pauseWindowTab_Charms = "PauseWindowTab_Charms";
    public const string pauseWindowTab_Clothes = "PauseWindowTab_Clothes";
    public const string pauseWindowTab_Settings = "PauseWindowTab_Settings";
    public const string pauseWindowTab_Status = "PauseWindowTab_Status";
    public const string pauseWindowTab_Trails = "PauseWindowTab_Trails";
    public const string purchaseComplete = "PurchaseComplete";
    public const string purchaseNotEnoughCoins = "PurchaseNotEnoughCoins";
    public const string rewardFeedback = "RewardFeedback";
    public const string skillCooldownFinish = "SkillCooldownFinish";
    public const string skillUse = "SkillUse";
    public const string sliderChange = "SliderChange";
    public const string timeIsFinishing = "TimeIsFinishing";
    public const string timesUp = "TimesUp";
    public const string titleFeedbackIn = "TitleFeedbackIn";
    public const string titleFeedbackOut = "TitleFeedbackOut";
    public const string windowClose = "WindowClose";
    public const string windowOpen = "WindowOpen";

    // Conversation voices
    public const string conversationGeneric = "ConversationGeneric";
    public const string conversationShepherd = "ConversationShepherd";
    /// <summary>
    /// "ConversationSword" is the start of "ConversationSwordsmith" just below, so choosing a voice
    /// by prefix could pick the wrong speaker. The speaker name after "Conversation" has to match
    /// to the end of the string.
    /// </summary>
    public const string conversationSword = "ConversationSword";
    public const string conversationSwordsmith = "ConversationSwordsmith";
    public const string conversationShopkeeper = "ConversationShopkeeper";
    public const string conversationTaskmaster = "ConversationTaskmaster";
    public const string conversationButcher = "ConversationButcher";
    public const string conversationNameless = "ConversationNameless";
    public const string conversationBobby = "ConversationBobby";
    public const string conversationArcher = "ConversationArcher";
    public const string conversationGardener = "ConversationGardener";
    public const string conversationDeliveryman = "ConversationDeliveryman";

    // Gardener minigame interface
    public const string interfaceGardenerPowerUp = "InterfaceGardenerPowerUp";
    public const string interfaceGardenerPowerDown = "InterfaceGardenerPowerDown";

    // Level props and hazards
    public const string attachObject = "AttachObject";
    public const string bombExplosion = "BombExplosion";
    public const string bombPickup = "BombPickup";
    public const string bombSpawn = "BombSpawn";
    public const string bombTicking = "BombTicking";
    public const string cannonShot = "CannonShot";
    public const string cannonShotItemLand = "CannonShotItemLand";
    public const string cannonSuctionLoop = "CannonSuctionLoop";
    public const string coinDrop = "CoinDrop";
    public const string colorBarrier = "ColorBarrier";
    public const string fireBarrier = "FireBarrier";
    public const string heartDrop = "HeartDrop";
    public const string iceBlockBump = "IceBlockBump";
    public const string iceBlockHit = "IceBlockHit";
    public const string iceBlockSlide = "IceBlockSlide";
    public const string openTreasure = "OpenTreasure";
    public const string poisonPlantAntecipation = "PoisonPlantAntecipation";
    public const string poisonPlantRelease = "PoisonPlantRelease";
    public const string sacrificialAltarActivate = "SacrificialAltarActivate";
    public const string sacrificialAltarCompleted = "SacrificialAltarCompleted";
    public const string spikeBurning = "SpikeBurning";
    public const string spikeFireHit = "SpikeFireHit";
    public const string stomperAntecipation = "StomperAntecipation";
    public const string stomperHit = "StomperHit";
    public const string stoneBreak = "StoneBreak";
    /// <summary>
    /// The suffix runs from 01 to 03 in declaration order, and the three sit next to each other in
    /// allIds. Formatting a one-based step with two digits gives these values; step 1 without the
    /// leading zero would give "TotemAltarActivates1", which is not among them.
    /// </summary>
    public const string totemAltarActivates01 = "TotemAltarActivates01";
    public const string totemAltarActivates02 = "TotemAltarActivates02";
    public const string totemAltarActivates03 = "TotemAltarActivates03";
    public const string totemKeyBreaks = "TotemKeyBreaks";
    public const string totemKeySpawn = "TotemKeySpawn";
    public const string turretLaserLoop = "TurretLaserLoop";
    public const string turretShoot = "TurretShoot";

    // Navigation and level mechanisms
    public const string cagedNPC = "CagedNPC";
    /// <summary>
    /// The value opens with "NPC" in capitals. Raising the first letter of the field name gives
    /// "NpcDissapearSmoke", a different string under an ordinal comparison, so this is another id
    /// that cannot be derived from its field.
    /// </summary>
    public const string npcDissapearSmoke = "NPCDissapearSmoke";
    public const string powerUpShuffle = "PowerUpShuffle";
    public const string comboFail = "ComboFail";
    public const string bridgeRotate = "BridgeRotate";
    public const string elevatorDown = "ElevatorDown";
    public const string elevatorUp = "ElevatorUp";
    public const string endLevelPortalCamera = "EndLevelPortalCamera";
    public const string endLevelPortalOpen = "EndLevelPortalOpen";
    public const string endLevelPortalReceiveKey01 = "EndLevelPortalReceiveKey01";
    public const string endLevelPortalReceiveKey02 = "EndLevelPortalReceiveKey02";
    public const string endLevelPortalReceiveKey03 = "EndLevelPortalReceiveKey03";
    public const string gearRailCall = "GearRailCall";
    public const string gearRailRotate = "GearRailRotate";
    /// <summary>
    /// The letter order "Nagivation" is the same in field and value. The value is what a lookup
    /// compares, so altering it here without altering the matching item and stored data would break
    /// the link, whereas a field rename affects only C# callers.
    /// </summary>
    public const string nagivationUnlocked = "NagivationUnlocked";
    public const string portalKeyActivate01 = "PortalKeyActivate01";
    public const string portalKeyActivate02 = "PortalKeyActivate02";
    public const string portalKeyActivate03 = "PortalKeyActivate03";
    public const string portalKeyPickup01 = "PortalKeyPickup01";
    public const string portalKeyPickup02 = "PortalKeyPickup02";
    public const string portalKeyPickup03 = "PortalKeyPickup03";
    public const string portalKeyUISocketed = "PortalKeyUISocketed";
    public const string switchActivate = "SwitchActivate";
    public const string switchDeactivate = "SwitchDeactivate";
    public const string switchReveal = "SwitchReveal";
    public const string swordVaultAnimation = "SwordVaultAnimation";
    public const string wallSliderEnd = "WallSliderEnd";
    public const string wallSliderLoop = "WallSliderLoop";
    public const string wallSliderStarts = "WallSliderStarts";

    // One-liner voices
    public const string voiceShepherdOneLiner = "VoiceShepherdOneLiner";
    /// <summary>
    /// The voice and conversation families name their speakers differently: "Swordie" here against
    /// "Sword" in conversationSword, though "Shepherd" is the same in both. A speaker name taken
    /// from one family cannot be relied on to form an id in the other.
    /// </summary>
    public const string voiceSwordieOneLiner = "VoiceSwordieOneLiner";

    // Charms
    public const string charmForceShieldActivation = "CharmForceShieldActivation";
    public const string charmForceShieldExplosion = "CharmForceShieldExplosion";
    public const string charmGhostSwordLoop = "CharmGhostSwordLoop";
    public const string charmLightingActivate = "CharmLightingActivate";
    public const string charmLightingHits = "CharmLightingHits";
    public const string charmPhoenixBlessing = "CharmPhoenixBlessing";
    public const string charmTornadoLoop = "CharmTornadoLoop";
    public const string charmTornadoSpawn = "CharmTornadoSpawn";
    public const string charmRockSturdyRockBreak = "CharmRockSturdyRockBreak";
    public const string charmFastFeet = "CharmFastFeet";
    public const string charmSecretFinderTrigger = "CharmSecretFinderTrigger";

    // Player and sword
    public const string coinPickup = "CoinPickup";
    public const string healthPickup = "HealthPickup";
    public const string knifeCut = "KnifeCut";
    public const string playerDamage = "PlayerDamage";
    public const string playerDeath = "PlayerDeath";
    public const string playerStep = "PlayerStep";
    public const string playerSlidingOnIcedGround = "PlayerSlidingOnIcedGround";
    public const string swordEnergy = "SwordEnergy";
    public const string swordFire = "SwordFire";
    public const string swordReflectLoop = "SwordReflectLoop";
    public const string swordReflectProjectil = "SwordReflectProjectil";
    public const string swordRicochet = "SwordRicochet";
    public const string swordRicochetIceBlock = "SwordRicochetIceBlock";
    public const string propCutPop = "PropCutPop";
    public const string treeCut = "TreeCut";
    public const string treeCutImpact = "TreeCutImpact";
    public const string propCut = "PropCut";
    /// <summary>
    /// Last of the ids, at index 223 of the 224 in allIds. A constant added after it can be used by
    /// name at once, but code that walks the list does not see it until it is entered there as
    /// well, and the compiler does not report the omission. Adding it at the end of both keeps the
    /// existing indexes; inserting it earlier shifts those that follow.
    /// </summary>
    public const string propRackCut = "PropRackCut";

    /// <summary>Every sound id above, in field order.</summary>
    public static readonly IReadOnlyList<string> allIds =
    [
        bossSting,
        castleBossChargeAttack,
        castleBossChargeAttackCharging,
        castleBossDamage,
        castleBossJumpAttack,
        castleBossPunchAttack01,
        castleBossPunchAttack02,
        castleBossPunchAttack03,
        castleBossRangedAttack,
        castleBossRangedAttackOrb,
        castleBossUltraChargeChargingLoop,
        castleBossUltraChargeAttack,
        castleBossVoice,
        castleBossWallSummon,
        cavernBossScream,
        cavernBossVoiceArmored,
        cavernBossVoiceDamaged,
        cavernsBossBombDamage,
        cavernsBossBombThrow,
        cavernsBossBombThrowDive,
        cavernsBossChangeLevelPuzzles,
        cavernsBossDeath,
        cavernsBossDiveAttack,
        cavernsBossIdleFlyingLoop,
        cavernsBossLastStomp,
        cavernsBossStompAttack,
        grassBossFlowerLoop,
        grassBossBridgeReveal,
        grassBossCircularAttack,
        grassBossConeAttack,
        grassBossConeAttackPre,
        grassBossDeath,
        grassBossMeleeSummon,
        grassBossPartCut,
        grassBossSpawn,
        grassBossStonesAttack,
        iceWallBreak,
        lootSpawn,
        mounBossElevatorSpawn,
        mounBossGrowl,
        mounBossHeadCut,
        mounBossLightingAttack,
        mounBossPartCut,
        mounBossPartCutLevel,
        mounBossProjectileShoot,
        mounBossTailAttack,
        mounBossTailAttackHit,
        mounBossVulnerable,
        pillarBreak,
        dashMinionDeath,
        eggHit,
        eggBreak,
        eggShake,
        enemyDeathSheep,
        fireMageAttackAntecipation,
        fireMageAttackExplosion,
        flyingMinioDeath,
        flyingMinionDive,
        helmetBreak,
        iceMageAttackAntecipation,
        iceMageAttackExplosion,
        lavaBallGuyDeath,
        lavaBallGuyLiquidLoop,
        magicProjectile,
        mimicAmbush,
        mimicShake,
        minionBite,
        minionDash,
        minionDeath,
        projectileShoot,
        stoneHatBreak,
        stoneHatMinionDrop,
        summonMinion,
        summonerDeath,
        tallBirdDeath,
        tallBirdJump,
        tallBirdLegCut01,
        tallBirdLegCut02,
        tallBirdStomp,
        wormBurrow,
        wormDeath,
        wormEmerge,
        buttonPress,
        buttonSelect,
        countdownNumber_1,
        countdownNumber_2,
        countdownNumber_3,
        dialogInteract,
        feedbackNegative,
        feedbackPositive,
        gameOver,
        healthItemUse,
        levelCompleteCounter,
        levelCompleted,
        mapLevelComplete,
        mapLevelStart,
        mapWindowOpen,
        miniGameBestScore,
        miniGameFinish,
        pause,
        pauseWindowChangeGeneric,
        pauseWindowTab_Charms,
        pauseWindowTab_Clothes,
        pauseWindowTab_Settings,
        pauseWindowTab_Status,
        pauseWindowTab_Trails,
        purchaseComplete,
        purchaseNotEnoughCoins,
        rewardFeedback,
        skillCooldownFinish,
        skillUse,
        sliderChange,
        timeIsFinishing,
        timesUp,
        titleFeedbackIn,
        titleFeedbackOut,
        windowClose,
        windowOpen,
        conversationGeneric,
        conversationShepherd,
        conversationSword,
        conversationSwordsmith,
        conversationShopkeeper,
        conversationTaskmaster,
        conversationButcher,
        conversationNameless,
        conversationBobby,
        conversationArcher,
        conversationGardener,
        conversationDeliveryman,
        interfaceGardenerPowerUp,
        interfaceGardenerPowerDown,
        attachObject,
        bombExplosion,
        bombPickup,
        bombSpawn,
        bombTicking,
        cannonShot,
        cannonShotItemLand,
        cannonSuctionLoop,
        coinDrop,
        colorBarrier,
        fireBarrier,
        heartDrop,
        iceBlockBump,
        iceBlockHit,
        iceBlockSlide,
        openTreasure,
        poisonPlantAntecipation,
        poisonPlantRelease,
        sacrificialAltarActivate,
        sacrificialAltarCompleted,
        spikeBurning,
        spikeFireHit,
        stomperAntecipation,
        stomperHit,
        stoneBreak,
        totemAltarActivates01,
        totemAltarActivates02,
        totemAltarActivates03,
        totemKeyBreaks,
        totemKeySpawn,
        turretLaserLoop,
        turretShoot,
        cagedNPC,
        npcDissapearSmoke,
        powerUpShuffle,
        comboFail,
        bridgeRotate,
        elevatorDown,
        elevatorUp,
        endLevelPortalCamera,
        endLevelPortalOpen,
        endLevelPortalReceiveKey01,
        endLevelPortalReceiveKey02,
        endLevelPortalReceiveKey03,
        gearRailCall,
        gearRailRotate,
        nagivationUnlocked,
        portalKeyActivate01,
        portalKeyActivate02,
        portalKeyActivate03,
        portalKeyPickup01,
        portalKeyPickup02,
        portalKeyPickup03,
        portalKeyUISocketed,
        switchActivate,
        switchDeactivate,
        switchReveal,
        swordVaultAnimation,
        wallSliderEnd,
        wallSliderLoop,
        wallSliderStarts,
        voiceShepherdOneLiner,
        voiceSwordieOneLiner,
        charmForceShieldActivation,
        charmForceShieldExplosion,
        charmGhostSwordLoop,
        charmLightingActivate,
        charmLightingHits,
        charmPhoenixBlessing,
        charmTornadoLoop,
        charmTornadoSpawn,
        charmRockSturdyRockBreak,
        charmFastFeet,
        charmSecretFinderTrigger,
        coinPickup,
        healthPickup,
        knifeCut,
        playerDamage,
        playerDeath,
        playerStep,
        playerSlidingOnIcedGround,
        swordEnergy,
        swordFire,
        swordReflectLoop,
        swordReflectProjectil,
        swordRicochet,
        swordRicochetIceBlock,
        propCutPop,
        treeCut,
        treeCutImpact,
        propCut,
        propRackCut,
    ];
}
