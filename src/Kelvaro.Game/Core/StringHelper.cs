/*
 * Holds the literal texts that code, content, saved data and localization must agree on, together
 * with a few helpers that turn scenes, durations and save stamps into keys, display text or times.
 * Most members are constants with no behaviour. Each animator property passes its own private
 * cache field to the shared hash method, which fills it on first read, so no set-up call is needed
 * and the caches last as long as the process. The level and area helpers return localization keys,
 * not finished text; their forms without a parameter ask MainManager for the scene shown and fall
 * back to the main menu when there is none. The time and date helpers are pure functions that
 * answer bad input with a fixed value instead of throwing.
 */
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Core;

/// <summary>
/// The names the whole game shares, each defined once: preference keys, tutorial ids, animator parameters (as cached
/// hashes), input action names with their keyboard-layout variants, layers and tags, formats, localization keys and
/// button glyph tags, plus the helpers that build title keys and read and format times.
/// </summary>
public static class StringHelper
{
    /// <summary>The always-loaded scene of the persistent managers.</summary>
    public const string mainScene = "MainScene";

    // Preference-store keys.
    public const string firstGame = "firstGame";
    public const string gameReviewed = "gameReviewed";
    /// <summary>
    /// The stored text begins with an underscore that the constant's name lacks, as do the two keys
    /// below. A stored value is found by this exact text, so changing it leaves values saved under
    /// the old key unread.
    /// </summary>
    public const string gameLanguage = "_gameLanguage";
    public const string qualityType = "_qualityType";
    /// <summary>
    /// The stored key ends in a 2 that the constant's name does not show, so search for the text,
    /// not the name, when looking through a stored preference file.
    /// </summary>
    public const string resolutionIndex = "_resolutionIndex2";
    public const string musicVolume = "musicVolume";
    public const string sfxVolume = "sfxVolume";
    public const string isVibrationEnabled = "isVibrationEnabled";
    public const string isCameraShakeEnabled = "isCameraShakeEnabled";
    public const string textSpeed = "textSpeed";
    public const string keyboardType = "keyboardType";
    public const string inputAlpha = "inputAlpha";
    public const string inputLeftWeight = "inputLeftWeight";
    public const string inputRightWeight = "inputRightWeight";
    public const string inputForwardWeight = "inputForwardWeight";
    public const string inputButtonOrderLeft = "inputButtonOrderLeft";
    public const string inputButtonOrderRight = "inputButtonOrderRight";
    /// <summary>
    /// "Foward" is spelled this way in both the constant and the stored key. Renaming the constant
    /// is harmless to saved data, but correcting the text would orphan the button order a player
    /// has already stored.
    /// </summary>
    public const string inputButtonOrderFoward = "inputButtonOrderFoward";
    public const string invertHealthSkill = "invertHealthSkill";
    public const string healthSkillPosition = "healthSkillPosition";
    public const string hasShownAnalyticsMessage = "hasShownAnalyticsMessage";
    public const string hasPlayerGiveAnalyticsPermission = "hasPlayerGiveAnalyticsPermission";
    /// <summary>
    /// A separate key from firstGame above: setting one leaves the other as it was.
    /// </summary>
    public const string firstRun = "firstRun";

    // Tutorial ids, kept in the save's list of completed tutorials.
    public const string tutorialGameplay = "TUTORIAL_GAMEPLAY";
    public const string tutorialHealthFlask = "TUTORIAL_HEALTHFLASK";
    public const string tutorialMap = "TUTORIAL_MAP";
    public const string tutorialNewContent = "TUTORIAL_NEW_CONTENT";
    public const string tutorialDLC_ONE = "TUTORIAL_DLC_ONE";
    /// <summary>
    /// The misspelled text is the id itself. A save that lists this tutorial as completed holds
    /// these exact letters, so a corrected spelling would no longer match it and the tutorial would
    /// count as not completed.
    /// </summary>
    public const string tutorialFirstCharm = "TUTORIAL_FIRSDTCHARM";
    public const string tutorialFirstActiveCharm = "TUTORIAL_FIRST_ACTIVE_CHARM";
    public const string tutorialDeliveryQuest = "TUTORIAL_DELIVERYQUEST";
    public const string tutorialSkin = "TUTORIAL_SKIN";
    /// <summary>
    /// The id is shorter than the constant's name suggests: it says EVENT with no mention of coins.
    /// Similarly, tutorialLevelHint below has an id ending in the plural HINTS.
    /// </summary>
    public const string tutorialEventCoins = "TUTORIAL_EVENT";
    public const string tutorialMinigame01 = "TUTORIAL_MINIGAME01";
    public const string tutorialMinigame02 = "TUTORIAL_MINIGAME02";
    public const string tutorialMinigame03 = "TUTORIAL_MINIGAME03";
    public const string tutorialLevelHint = "TUTORIAL_LEVEL_HINTS";

    /// <summary>
    /// Every animator parameter name the game sets, in the order of the hash properties below. Animator graphs in
    /// content may use only these names; the content checker holds every graph to them.
    /// </summary>
    public static readonly string[] animatorParameterNames =
    [
        "fadeIn",
        "fadeOut",
        "blackFadeIn",
        "blackFadeOut",
        "inputEnabled",
        "start",
        "stage",
        "reset",
        "isActive",
        "show",
        "hide",
        "hideFast",
        "isHidden",
        "trigger",
        "stop",
        "open",
        "close",
        "deactivate",
        "rotateLeft",
        "rotateRight",
        "speed",
        "attack",
        "hit",
        "lastHit",
        "kill",
        "isStunned",
        "hitLeft",
        "hitRight",
        "isTired",
        "attack02",
        "attack03",
        "stopAttack",
        "attack04",
        "attack05",
        "attack06",
        "attack07",
        "attack10",
        "color",
        "isSuperCharge",
        "walk",
        "health",
        "happy",
        "angry",
        "isMoving",
        "isSlidingWall",
        "isLoopSlidingWallToLeft",
        "isLoopSlidingWallToRight",
        "isSwordVaulting",
        "isSlidingIceGround",
        "key",
        "sleeping",
        "spinning",
        "upset",
        "isBurning",
        "isTalking",
        "isKissing",
        "isLaughing",
        "next",
        "moveBack",
        "flee",
        "saveAction",
        "dontSaveAction",
        "offSet",
        "Highlight",
        "Normal",
        "Pressed",
        "Disabled",
        "equip",
        "restore",
    ];

    /// <summary>
    /// In these cache fields -1 means the hash has not been computed yet, so each must start at -1:
    /// a field left at the default 0 would be taken for a finished hash and returned as it is. A
    /// new parameter needs three matching entries: its name in animatorParameterNames, a field here
    /// and a property below.
    /// </summary>
    private static int _fadeIn = -1;
    private static int _fadeOut = -1;
    private static int _blackFadeIn = -1;
    private static int _blackFadeOut = -1;
    private static int _inputEnabled = -1;
    private static int _start = -1;
    private static int _stage = -1;
    private static int _reset = -1;
    private static int _isActive = -1;
    private static int _show = -1;
    private static int _hide = -1;
    private static int _hideFast = -1;
    private static int _isHidden = -1;
    private static int _trigger = -1;
    private static int _stop = -1;
    private static int _open = -1;
    private static int _close = -1;
    private static int _deactivate = -1;
    private static int _rotateLeft = -1;
    private static int _rotateRight = -1;
    private static int _speed = -1;
    private static int _attack = -1;
    private static int _hit = -1;
    private static int _lastHit = -1;
    private static int _kill = -1;
    private static int _isStunned = -1;
    private static int _hitLeft = -1;
    private static int _hitRight = -1;
    private static int _isTired = -1;
    private static int _attack02 = -1;
    private static int _attack03 = -1;
    private static int _stopAttack = -1;
    private static int _attack04 = -1;
    private static int _attack05 = -1;
    private static int _attack06 = -1;
    private static int _attack07 = -1;
    /// <summary>
    /// The numbering goes from attack07 straight to attack10, here as in the name list and the
    /// properties; there is no parameter 08 or 09.
    /// </summary>
    private static int _attack10 = -1;
    private static int _color = -1;
    private static int _isSuperCharge = -1;
    private static int _walk = -1;
    private static int _health = -1;
    private static int _happy = -1;
    private static int _angry = -1;
    private static int _isMoving = -1;
    private static int _isSlidingWall = -1;
    private static int _isLoopSlidingWallToLeft = -1;
    private static int _isLoopSlidingWallToRight = -1;
    private static int _isSwordVaulting = -1;
    private static int _isSlidingIceGround = -1;
    private static int _key = -1;
    private static int _sleeping = -1;
    private static int _spinning = -1;
    private static int _upset = -1;
    private static int _isBurning = -1;
    private static int _isTalking = -1;
    private static int _isKissing = -1;
    private static int _isLaughing = -1;
    private static int _next = -1;
    private static int _moveBack = -1;
    private static int _flee = -1;
    private static int _saveAction = -1;
    private static int _dontSaveAction = -1;
    private static int _offSet = -1;
    private static int _highlighted = -1;
    private static int _normal = -1;
    private static int _pressed = -1;
    private static int _disabled = -1;
    private static int _equip = -1;
    private static int _restore = -1;

    // Animator parameter hashes, computed on first read and cached so per-frame calls pass integers.
    public static int fadeIn => hash(ref _fadeIn, "fadeIn");

    /// <summary>
    /// The getter passes its own field by reference, so hash can store the result in it: the first
    /// read computes, later reads return the stored number. Field and name must belong together. If
    /// two getters shared one field, whichever was read first would decide the hash both return.
    /// </summary>
    public static int fadeOut => hash(ref _fadeOut, "fadeOut");

    public static int blackFadeIn => hash(ref _blackFadeIn, "blackFadeIn");

    public static int blackFadeOut => hash(ref _blackFadeOut, "blackFadeOut");

    public static int inputEnabled => hash(ref _inputEnabled, "inputEnabled");

    public static int start => hash(ref _start, "start");

    public static int stage => hash(ref _stage, "stage");

    public static int reset => hash(ref _reset, "reset");

    public static int isActive => hash(ref _isActive, "isActive");

    public static int show => hash(ref _show, "show");

    public static int hide => hash(ref _hide, "hide");

    public static int hideFast => hash(ref _hideFast, "hideFast");

    public static int isHidden => hash(ref _isHidden, "isHidden");

    public static int trigger => hash(ref _trigger, "trigger");

    public static int stop => hash(ref _stop, "stop");

    public static int open => hash(ref _open, "open");

    public static int close => hash(ref _close, "close");

    public static int deactivate => hash(ref _deactivate, "deactivate");

    public static int rotateLeft => hash(ref _rotateLeft, "rotateLeft");

    public static int rotateRight => hash(ref _rotateRight, "rotateRight");

    public static int speed => hash(ref _speed, "speed");

    public static int attack => hash(ref _attack, "attack");

    public static int hit => hash(ref _hit, "hit");

    public static int lastHit => hash(ref _lastHit, "lastHit");

    public static int kill => hash(ref _kill, "kill");

    public static int isStunned => hash(ref _isStunned, "isStunned");

    public static int hitLeft => hash(ref _hitLeft, "hitLeft");

    public static int hitRight => hash(ref _hitRight, "hitRight");

    public static int isTired => hash(ref _isTired, "isTired");

    public static int attack02 => hash(ref _attack02, "attack02");

    public static int attack03 => hash(ref _attack03, "attack03");

    public static int stopAttack => hash(ref _stopAttack, "stopAttack");

    public static int attack04 => hash(ref _attack04, "attack04");

    public static int attack05 => hash(ref _attack05, "attack05");

    public static int attack06 => hash(ref _attack06, "attack06");

    public static int attack07 => hash(ref _attack07, "attack07");

    public static int attack10 => hash(ref _attack10, "attack10");

    public static int color => hash(ref _color, "color");

    public static int isSuperCharge => hash(ref _isSuperCharge, "isSuperCharge");

    public static int walk => hash(ref _walk, "walk");

    public static int health => hash(ref _health, "health");

    public static int happy => hash(ref _happy, "happy");

    public static int angry => hash(ref _angry, "angry");

    public static int isMoving => hash(ref _isMoving, "isMoving");

    public static int isSlidingWall => hash(ref _isSlidingWall, "isSlidingWall");

    public static int isLoopSlidingWallToLeft => hash(ref _isLoopSlidingWallToLeft, "isLoopSlidingWallToLeft");

    public static int isLoopSlidingWallToRight => hash(ref _isLoopSlidingWallToRight, "isLoopSlidingWallToRight");

    public static int isSwordVaulting => hash(ref _isSwordVaulting, "isSwordVaulting");

    public static int isSlidingIceGround => hash(ref _isSlidingIceGround, "isSlidingIceGround");

    public static int key => hash(ref _key, "key");

    public static int sleeping => hash(ref _sleeping, "sleeping");

    public static int spinning => hash(ref _spinning, "spinning");

    public static int upset => hash(ref _upset, "upset");

    public static int isBurning => hash(ref _isBurning, "isBurning");

    public static int isTalking => hash(ref _isTalking, "isTalking");

    public static int isKissing => hash(ref _isKissing, "isKissing");

    public static int isLaughing => hash(ref _isLaughing, "isLaughing");

    public static int next => hash(ref _next, "next");

    public static int moveBack => hash(ref _moveBack, "moveBack");

    public static int flee => hash(ref _flee, "flee");

    public static int saveAction => hash(ref _saveAction, "saveAction");

    public static int dontSaveAction => hash(ref _dontSaveAction, "dontSaveAction");

    /// <summary>
    /// The capital S is part of the parameter name and is the same in animatorParameterNames. The
    /// string is what gets hashed, so its letters matter and the property's name does not.
    /// </summary>
    public static int offSet => hash(ref _offSet, "offSet");

    /// <summary>
    /// The hashed name is "Highlight", without the "ed" of the property and its field. Hashing
    /// "Highlighted" instead would give the number of a parameter that animatorParameterNames does
    /// not list.
    /// </summary>
    public static int highlighted => hash(ref _highlighted, "Highlight");

    /// <summary>
    /// This and the two properties below hash names that start with a capital, while the properties
    /// themselves start in lower case.
    /// </summary>
    public static int normal => hash(ref _normal, "Normal");

    public static int pressed => hash(ref _pressed, "Pressed");

    public static int disabled => hash(ref _disabled, "Disabled");

    public static int equip => hash(ref _equip, "equip");

    public static int restore => hash(ref _restore, "restore");

    // Input actions; the layout variants are separate actions bound for that keyboard layout.
    public const string left = "Left";
    /// <summary>
    /// Variant names are the plain action's name followed by Qwerty or Azerty, the member names of
    /// KeyboardType. An action added to this block must also be added by hand to inputActionNames,
    /// because nothing gathers the constants automatically.
    /// </summary>
    public const string leftQwerty = "LeftQwerty";
    public const string leftAzerty = "LeftAzerty";
    public const string right = "Right";
    public const string rightQwerty = "RightQwerty";
    public const string rightAzerty = "RightAzerty";
    public const string forward = "Forward";
    public const string forwardQwerty = "ForwardQwerty";
    public const string forwardAzerty = "ForwardAzerty";
    /// <summary>
    /// From here to openPause an action has one name only, with no Qwerty or Azerty variant, so
    /// code that picks a variant by layout must leave these names as they are.
    /// </summary>
    public const string useItem = "UseItem";
    public const string useSkill = "UseSkill";
    public const string useHint = "UseHint";
    public const string togglePause = "TogglePause";
    public const string openPause = "OpenPause";
    public const string uiHorizontal = "UIHorizontal";
    public const string uiHorizontalQwerty = "UIHorizontalQwerty";
    public const string uiHorizontalAzerty = "UIHorizontalAzerty";
    public const string uiVertical = "UIVertical";
    public const string uiVerticalQwerty = "UIVerticalQwerty";
    public const string uiVerticalAzerty = "UIVerticalAzerty";
    public const string uiTabLeft = "UITabLeft";
    public const string uiTabLeftQwerty = "UITabLeftQwerty";
    public const string uiTabLeftAzerty = "UITabLeftAzerty";
    public const string uiTabRight = "UITabRight";
    public const string uiTabRightQwerty = "UITabRightQwerty";
    public const string uiTabRightAzerty = "UITabRightAzerty";
    /// <summary>
    /// Alt comes before the layout in the variants below, as in UITabLeftAltQwerty. A name put
    /// together in the other order, UITabLeftQwertyAlt, matches no action in this class.
    /// </summary>
    public const string uiTabLeftAlt = "UITabLeftAlt";
    public const string uiTabLeftAltQwerty = "UITabLeftAltQwerty";
    public const string uiTabLeftAltAzerty = "UITabLeftAltAzerty";
    public const string uiTabRightAlt = "UITabRightAlt";
    public const string uiTabRightAltQwerty = "UITabRightAltQwerty";
    public const string uiTabRightAltAzerty = "UITabRightAltAzerty";
    /// <summary>
    /// Submit, cancel and delete have no layout variants either, so the same name serves both
    /// keyboard layouts.
    /// </summary>
    public const string uiSubmit = "UISubmit";
    public const string uiCancel = "UICancel";
    public const string uiDelete = "UIDelete";

    /// <summary>Every input action name the game reads, the layout variants included; the action map must define each.</summary>
    public static readonly string[] inputActionNames =
    [
        left,
        leftQwerty,
        leftAzerty,
        right,
        rightQwerty,
        rightAzerty,
        forward,
        forwardQwerty,
        forwardAzerty,
        useItem,
        useSkill,
        useHint,
        togglePause,
        openPause,
        uiHorizontal,
        uiHorizontalQwerty,
        uiHorizontalAzerty,
        uiVertical,
        uiVerticalQwerty,
        uiVerticalAzerty,
        uiTabLeft,
        uiTabLeftQwerty,
        uiTabLeftAzerty,
        uiTabRight,
        uiTabRightQwerty,
        uiTabRightAzerty,
        uiTabLeftAlt,
        uiTabLeftAltQwerty,
        uiTabLeftAltAzerty,
        uiTabRightAlt,
        uiTabRightAltQwerty,
        uiTabRightAltAzerty,
        uiSubmit,
        uiCancel,
        uiDelete,
    ];

    // Physics layers, looked up by name.
    public const string layerTrigger = "Trigger";
    public const string layerGap = "Gap";
    public const string layerDefault = "Default";

    // Object tags compared with colliding objects.
    public const string player = "Player";
    public const string sword = "Sword";
    public const string enemy = "Enemy";
    public const string bridge = "Bridge";
    public const string platform = "Platform";
    public const string ragdoll = "Ragdoll";
    public const string obstacle = "Obstacle";
    public const string fireBarrier = "FireBarrier";
    public const string spikes = "Spikes";
    /// <summary>
    /// Spelled without a final e in the tag text too. Tags are compared as text, so objects must
    /// carry exactly "Projectil" to match this constant.
    /// </summary>
    public const string projectil = "Projectil";
    public const string rollingBall = "RollingBall";

    /// <summary>Animator state tag: a selectable shows its selection cursor while in such a state and the source is not touch.</summary>
    public const string tagShowCursor = "ShowCursor";

    /// <summary>
    /// The A2_L1 of the constant's name does not occur in the text, so a search of the content for
    /// the constant's name will not find where this value is used.
    /// </summary>
    public const string quest_A2_L1_Shopkeeper = "Quest-Shopkeeper-01";

    // Composite formats and the save's time-stamp pattern.
    public const string simple = "{0}";
    /// <summary>
    /// The x is literal text: a quantity of 5 gives "x5".
    /// </summary>
    public const string simpleQuantity = "x{0}";
    /// <summary>
    /// The zeros set a least width and cut nothing off: 7 gives "07" and 123 gives "123". The
    /// three- and four-digit formats below work the same way, so 42 becomes "042" and "0042".
    /// </summary>
    public const string simpleTwoDigits = "{0:00}";
    public const string simpleThreeDigits = "{0:000}";
    public const string simpleFourDigits = "{0:0000}";
    /// <summary>
    /// The plus is literal, not a sign taken from the number: 50 gives "+50", but -3 would give
    /// "+-3", so the format suits amounts that are not negative.
    /// </summary>
    public const string simplePlus = "+{0}";
    /// <summary>
    /// Needs two arguments, as in 3 and 10 giving "3/10"; string.Format throws a FormatException
    /// when only one is passed.
    /// </summary>
    public const string doubleSimple = "{0}/{1}";
    /// <summary>
    /// Has the same text as simpleThreeDigits but is a constant of its own, so the width of the
    /// coin counter can change without touching other three-digit numbers. 45 coins show as "045"
    /// and 1234 as "1234".
    /// </summary>
    public const string hudCoinsMask = "{0:000}";
    /// <summary>
    /// The arguments appear in reverse order: the second is printed first, as a whole number before
    /// "fps", and the first follows with one decimal. Passing 16.67 and then 59.9 gives "60 fps
    /// 16.7" in the invariant culture; swapping the arguments would put the wrong number before
    /// "fps".
    /// </summary>
    public const string fps = "{1:0.} fps {0:0.0}";
    /// <summary>
    /// The same pattern as the last entry of datePatterns, so parseDate can read back what this
    /// writes. When formatting, T and Z are copied as plain letters and nothing is converted to
    /// UTC: the time passed in must already be UTC, or the Z will be untrue. HH is the 24-hour
    /// clock, so 14:07:09 ends in "T140709Z".
    /// </summary>
    public const string iso8601DateTime = "yyyyMMddTHHmmssZ";
    /// <summary>
    /// Width comes first, then height, both without decimals or digit grouping: 1920 and 1080 give
    /// "1920x1080".
    /// </summary>
    public const string resolutionMask = "{0:0}x{1:0}";
    /// <summary>
    /// The first argument must be a number for the 0 format to apply; the second is inserted as it
    /// is.
    /// </summary>
    public const string miniGameOverRankingItemMask = "{0:0} - {1}";

    // Localization keys.
    public const string saveFile = "SAVE_FILE";
    public const string emptyFile = "EMPTY_FILE";
    public const string localSave = "LOCAL_SAVE";
    public const string cloudSave = "CLOUD_SAVE";
    public const string warning = "WARNING";
    public const string levelStartQuestion = "LEVEL_START_QUESTION";
    public const string warningNewGame = "WARNING_NEW_GAME";
    public const string warningLoadGame = "WARNING_LOAD_GAME";
    public const string warningChooseLocal = "WARNING_CHOOSE_LOCAL";
    public const string warningChooseCloud = "WARNING_CHOOSE_CLOUD";
    public const string rewardHealthFlaskTitle = "REWARD_HEALTH_FLASK";
    public const string rewardHealthFlaskDescription = "REWARD_HEALTH_FLASK_DESCRIPTION";
    /// <summary>
    /// The localization key says HEART where the constant says Health, here and in the description
    /// below, unlike the health flask keys above, which use the constant's own word.
    /// </summary>
    public const string rewardHealthUpgradeTitle = "REWARD_HEART_UPGRADE";
    public const string rewardHealthUpgradeDescription = "REWARD_HEART_UPGRADE_DESCRIPTION";
    public const string rewardPassiveSlotTitle = "REWARD_PASSIVE_SLOT";
    public const string rewardPassiveSlotDescription = "REWARD_PASSIVE_SLOT_DESCRIPTION";
    public const string rewardCharacter = "REWARD_CHARACTER";
    public const string rewardCharmTrail = "REWARD_CHARM_TRAIL";
    public const string rewardCharmSkill = "REWARD_CHARM_SKILL";
    public const string rewardCharmPassive = "REWARD_CHARM_PASSIVE";
    public const string rewardSkin = "REWARD_NEW_SKIN";
    public const string rewardNewItem = "REWARD_NEW_ITEM";
    public const string rewardCollectable = "REWARD_COLLECTABLE";
    public const string rewardMiniGame = "REWARD_MINI_GAME_UNLOCKED";
    /// <summary>
    /// Easily confused with rewardSkin, whose key is REWARD_NEW_SKIN without the _TITLE ending; the
    /// two look up different texts.
    /// </summary>
    public const string rewardNewSkinShop = "REWARD_NEW_SKIN_TITLE";
    public const string charmLevelText = "CHARMS_LEVEL";
    public const string charmUpgrade = "CHARMS_UPGRADE";
    public const string swordsmithTitle = "SWORDSMITH_TITLE";
    public const string shopTitle = "SHOP_TITLE";
    public const string shopBuy = "SHOP_BUY";
    public const string shopRequirementCampaign = "SHOP_REQUIREMENT_CAMPAIGN";
    public const string shopRequirementMaterial = "SHOP_REQUIREMENT_MATERIAL";
    public const string eventEndShopMessage = "EVENT_END_SHOP_MESSAGE";
    public const string challengesTitle = "CHALLENGES_TITLE";
    public const string challengeStartQuestion = "CHALLENGE_START_QUESTION";
    public const string challengeCompleted = "CHALLENGE_COMPLETED";
    public const string challengeLocked = "CHALLENGE_LOCKED";
    public const string challengeReward = "CHALLENGE_REWARD";
    public const string goldCoins = "GOLD_COINS";
    public const string miniGameHit = "MINI_GAME_HIT";
    public const string miniGameCombo = "MINI_GAME_COMBO";
    public const string bannerFinishTime = "MESSAGE_FINISH_TIME_OVER";
    public const string bannerFinishOver = "MESSAGE_FINISH_GAME_OVER";
    /// <summary>
    /// The keys of these mini-game tutorials name a character (butcher, archer, Bobby, gardener)
    /// while the constants name the game. Despite the shared TUTORIAL_ prefix they are localization
    /// keys, not the ids kept in a save, which are tutorialMinigame01 to tutorialMinigame03.
    /// </summary>
    public const string tutorialMiniGameZidezozezuv = "TUTORIAL_MINI_GAME_BUTCHER";
    public const string tutorialMiniGameZidezozezuvDescription = "TUTORIAL_MINI_GAME_BUTCHER_DESCRIPTION";
    public const string tutorialMiniGameDefender = "TUTORIAL_MINI_GAME_ARCHER";
    /// <summary>
    /// This key ends in _1, unlike the other three mini-game descriptions, so it cannot be formed
    /// by adding _DESCRIPTION to the title key.
    /// </summary>
    public const string tutorialMiniGameDefenderDescription = "TUTORIAL_MINI_GAME_ARCHER_DESCRIPTION_1";
    public const string tutorialMiniGameTimeTrial = "TUTORIAL_MINI_GAME_BOBBY";
    public const string tutorialMiniGameTimeTrialDescription = "TUTORIAL_MINI_GAME_BOBBY_DESCRIPTION";
    public const string tutorialMiniGameGrassLane = "TUTORIAL_MINI_GAME_GARDENER";
    public const string tutorialMiniGameGrassLaneDescription = "TUTORIAL_MINI_GAME_GARDENER_DESCRIPTION";

    /// <summary>
    /// Runs parallel to characterDescription: the same index gives the same character in both, for
    /// example index 3 the butcher. Insert, remove or reorder entries in both arrays together, or
    /// names and descriptions will no longer match. SHOPKEPPER is spelled so in both and must match
    /// the localization table.
    /// </summary>
    public static readonly string[] characterNames =
    [
        "CHAR_SWORDSMITH",
        "CHAR_SHOPKEPPER",
        "CHAR_TASKER",
        "CHAR_BUTCHER",
        "CHAR_BOBBY",
        "CHAR_GARDENER",
        "CHAR_ARCHER",
        "CHAR_FORGE_MASTER",
        "CHAR_SHEPHERD",
        "CHAR_NAMELESS",
        "CHAR_QUEEN",
    ];

    /// <summary>
    /// Each entry is the name key at the same index of characterNames with _DESCRIPTION added.
    /// </summary>
    public static readonly string[] characterDescription =
    [
        "CHAR_SWORDSMITH_DESCRIPTION",
        "CHAR_SHOPKEPPER_DESCRIPTION",
        "CHAR_TASKER_DESCRIPTION",
        "CHAR_BUTCHER_DESCRIPTION",
        "CHAR_BOBBY_DESCRIPTION",
        "CHAR_GARDENER_DESCRIPTION",
        "CHAR_ARCHER_DESCRIPTION",
        "CHAR_FORGE_MASTER_DESCRIPTION",
        "CHAR_SHEPHERD_DESCRIPTION",
        "CHAR_NAMELESS_DESCRIPTION",
        "CHAR_QUEEN_DESCRIPTION",
    ];

    /// <summary>Labels of the six orders of the three touch buttons in the touch layout editor.</summary>
    public static readonly string[] optionsThreeButtonOrder =
    [
        "OPTIONS_INPUT_BUTTON_ORDER_01",
        "OPTIONS_INPUT_BUTTON_ORDER_02",
        "OPTIONS_INPUT_BUTTON_ORDER_03",
        "OPTIONS_INPUT_BUTTON_ORDER_04",
        "OPTIONS_INPUT_BUTTON_ORDER_05",
        "OPTIONS_INPUT_BUTTON_ORDER_06",
    ];

    /// <summary>Loading tips by index; 6 is the fixed first message, 7 to 10 the area tips.</summary>
    public static readonly string[] loadingMessage =
    [
        "LOADING_MESSAGE_07",
        "LOADING_MESSAGE_02",
        "LOADING_MESSAGE_03",
        "LOADING_MESSAGE_04",
        "LOADING_MESSAGE_05",
        "LOADING_MESSAGE_06",
        "LOADING_MESSAGE_01",
        "LOADING_MESSAGE_AREA_GRASSLANDS",
        "LOADING_MESSAGE_AREA_MOUNTAINS",
        "LOADING_MESSAGE_AREA_CAVERNS",
        "LOADING_MESSAGE_AREA_CASTLE",
    ];

    // Inline sprite tags of the controller buttons; the text renderer's button atlas holds these names.
    public const string gamepad_btn_X = "<sprite name=BTN_X>";
    public const string gamepad_btn_B = "<sprite name=BTN_B>";
    public const string gamepad_btn_LB = "<sprite name=BTN_LB>";
    public const string gamepad_btn_RB = "<sprite name=BTN_RB>";
    public const string gamepad_btn_LT = "<sprite name=BTN_LT>";
    public const string gamepad_btn_RT = "<sprite name=BTN_RT>";
    public const string ps4_btn_O = "<sprite name=PS4_O>";
    public const string ps4_btn_square = "<sprite name=PS4_SQUARE>";
    public const string ps4_btn_tri = "<sprite name=PS4_TRI>";
    public const string ps4_btn_L1 = "<sprite name=PS4_L1>";
    public const string ps4_btn_R1 = "<sprite name=PS4_R1>";
    public const string ps4_btn_L2 = "<sprite name=PS4_L2>";
    public const string ps4_btn_R2 = "<sprite name=PS4_R2>";
    /// <summary>
    /// Q and A, and likewise W and Z, change places between QWERTY and AZERTY keyboards, so the tag
    /// that fits a given physical key depends on the player's layout.
    /// </summary>
    public const string keyboard_Q = "<sprite name=KB_Q>";
    public const string keyboard_E = "<sprite name=KB_E>";
    public const string keyboard_A = "<sprite name=KB_A>";
    public const string keyboard_C = "<sprite name=KB_C>";
    public const string keyboard_Z = "<sprite name=KB_Z>";
    public const string keyboard_W = "<sprite name=KB_W>";
    public const string gamepad_btn_A = "<sprite name=BTN_A>";
    public const string gamepad_btn_Y = "<sprite name=BTN_Y>";
    /// <summary>
    /// Not the same button as gamepad_btn_X: the two tags name different sprites, BTN_X and PS4_X,
    /// so prompts cannot be translated between controllers by matching the letter.
    /// </summary>
    public const string ps4_btn_X = "<sprite name=PS4_X>";
    public const string keyboard_Enter = "<sprite name=KB_ENTER>";
    public const string keyboard_Esc = "<sprite name=KB_ESC>";
    public const string keyboard_Del = "<sprite name=KB_DEL>";

    /// <summary>Shown on a conversation option button when the option set has no text for it.</summary>
    public const string notFound = "Not Found!";

    /// <summary>
    /// The patterns differ only in what separates hours, minutes and seconds: a colon, a dot or
    /// nothing. Text must fit one of them completely, so a stamp with fractions of a second or
    /// without the Z is rejected.
    /// </summary>
    private static readonly string[] datePatterns = ["yyyyMMddTHH:mm:ssZ", "yyyyMMddTHH.mm.ssZ", "yyyyMMddTHHmmssZ"];

    /// <summary>The title key of a level: "LEVEL_TITLE_" and the scene's member name, all upper case.</summary>
    public static string getCurrentLevelName(SceneName scene)
        => string.Format(CultureInfo.InvariantCulture, "LEVEL_TITLE_{0}", scene).ToUpperInvariant();

    /// <summary>The title key of the scene shown; a developer scene's own name gives its key (it has no scene name).</summary>
    public static string getCurrentLevelName()
        => MainManager.Instance?.currentScene is { isDeveloperScene: true } developer
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL_TITLE_{0}", developer.developerScene).ToUpperInvariant()
            : getCurrentLevelName(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu);

    /// <summary>The area title key of the current scene; the first area's key for everything outside the other three.</summary>
    public static string getCurrentAreaName() => getAreaName(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu);

    /// <summary>
    /// Works on the enum's number, so renumbering SceneName members moves scenes between areas
    /// without a compile error. In these patterns "and" binds tighter than "or": the first arm
    /// means 13 to 16, or exactly 31. So 16 and 31 give the mountains, 17 gives the caverns, and
    /// 12, 25 or 30 fall to the grasslands.
    /// </summary>
    public static string getAreaName(SceneName scene) => (int)scene switch
    {
        >= 13 and <= 16 or 31 => "MAP_AREA_MOUNTAINS",
        >= 17 and <= 20 or 32 => "MAP_AREA_CAVERNS",
        >= 21 and <= 24 or 33 => "MAP_AREA_CASTLE",
        _ => "MAP_AREA_GRASSLANDS",
    };

    /// <summary>
    /// A duration as mm:ss, or h:mm:ss once it reaches an hour (an hour-long run must not read as a minute).
    /// Seconds are rounded to milliseconds first; a negative or non-finite duration reads as 00:00.
    /// </summary>
    public static string parseTimeToTextFormat(float seconds)
    {
        // The finite check is needed for NaN, which is not below zero and would slip past the
        // second test alone. Positive infinity also ends up as zero here, while a huge but finite
        // value goes on and is capped further down.
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            // Carries on instead of returning, so the zero passes through the same arithmetic and
            // formatting and comes out as "00:00".
            seconds = 0f;
        }
        // Whole seconds after rounding to the millisecond; a stored time past what a clock face can hold (a damaged
        // best time of 1e30) shows the largest time rather than throwing.
        double wholeSeconds = Math.Floor(Math.Round(seconds * 1000.0) / 1000.0);
        // The comparison is made on the double, before the cast, because casting a double too
        // large for a long gives no dependable number. The cap is 3,599,999,999 seconds, which is
        // more than an int can hold, hence the long arithmetic from here on.
        long total = wholeSeconds >= maxShownSeconds ? maxShownSeconds : (long)wholeSeconds;
        // Integer division drops the remainder: 3725 seconds give 1 hour, and 3599 give 0.
        long hours = total / 3600;
        // Evaluated from left to right: 3725 / 60 is 62 whole minutes, and 62 % 60 leaves the 2
        // that do not belong to a full hour.
        long minutes = total / 60 % 60;
        long secs = total % 60;
        // Hours are neither padded nor wrapped at 24. 3725 seconds read "1:02:05", 75 read "01:15"
        // and 360000 read "100:00:00". Because of the earlier rounding, 59.9996 seconds read
        // "01:00" while 59.9994 read "00:59".
        return hours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, secs)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    /// <summary>The longest time <see cref="parseTimeToTextFormat"/> shows: 999999:59:59.</summary>
    private const long maxShownSeconds = 999_999L * 3600 + 59 * 60 + 59;

    /// <summary>
    /// Reads a save time stamp (with colons, dots or nothing between the time parts) as UTC; an empty text or one that
    /// fits none of the patterns gives <see cref="DateTime.MinValue"/>.
    /// </summary>
    public static DateTime parseDate(string? date)
    {
        // Null is accepted as well as empty text, so a caller can pass a stamp that was never
        // written.
        if (string.IsNullOrEmpty(date))
        {
            // The earliest value a DateTime can hold, so a missing stamp sorts before real save
            // times. Its Kind is Unspecified, whereas a parsed stamp is Utc.
            return DateTime.MinValue;
        }
        // The two styles together keep the result in UTC; without AdjustToUniversal it would be
        // converted to the machine's local time. The invariant culture matters because the colon
        // in a pattern stands for the culture's own time separator, which is not a colon
        // everywhere.
        return DateTime.TryParseExact(date, datePatterns, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime parsed)
            ? parsed
            : DateTime.MinValue;
    }

    /// <summary>How many hashes have been computed so far (each parameter once per run).</summary>
    internal static int hashesComputed { get; private set; }

    /// <summary>
    /// Shared by all the animator properties. The parameter is a reference to the caller's static
    /// field, so the assignment below outlives the call; passed by value, the hash would be
    /// computed again on every read.
    /// </summary>
    private static int hash(ref int cache, string name)
    {
        if (cache == -1)
        {
            cache = Animator.StringToHash(name);
            // Counted only when a hash is really computed: reading fadeIn twice raises the count
            // by one, not two.
            hashesComputed++;
        }
        return cache;
    }
}
