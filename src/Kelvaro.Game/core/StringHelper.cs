using Kelvaro.Engine.Animation;

namespace Kelvaro.Game.Core;

/// <summary>The names the whole game shares, each defined once.</summary>
public static class StringHelper
{
    /// <summary>The always-loaded scene of the persistent managers.</summary>
    public const string mainScene = "MainScene";

    private static int _fadeIn = -1;
    private static int _fadeOut = -1;
    private static int _blackFadeIn = -1;
    private static int _blackFadeOut = -1;

    // Animator parameters, hashed on first use; the animator graphs of the content use exactly these names.
    public static int fadeIn => _fadeIn != -1 ? _fadeIn : _fadeIn = AnimatorHash.Of("fadeIn");

    public static int fadeOut => _fadeOut != -1 ? _fadeOut : _fadeOut = AnimatorHash.Of("fadeOut");

    public static int blackFadeIn => _blackFadeIn != -1 ? _blackFadeIn : _blackFadeIn = AnimatorHash.Of("blackFadeIn");

    public static int blackFadeOut => _blackFadeOut != -1 ? _blackFadeOut : _blackFadeOut = AnimatorHash.Of("blackFadeOut");

    /// <summary>Every animator parameter name the game uses; the content's animator graphs may use only these.</summary>
    public static readonly string[] animatorParameterNames =
    [
        "fadeIn", "fadeOut", "blackFadeIn", "blackFadeOut", "inputEnabled", "start", "stage", "reset", "isActive",
        "show", "hide", "hideFast", "isHidden", "trigger", "stop", "open", "close", "deactivate", "rotateLeft",
        "rotateRight", "speed", "attack", "hit", "lastHit", "kill", "isStunned", "hitLeft", "hitRight", "isTired",
        "attack02", "attack03", "stopAttack", "attack04", "attack05", "attack06", "attack07", "attack10", "color",
        "isSuperCharge", "walk", "health", "happy", "angry", "isMoving", "isSlidingWall", "isLoopSlidingWallToLeft",
        "isLoopSlidingWallToRight", "isSwordVaulting", "isSlidingIceGround", "key", "sleeping", "spinning", "upset",
        "isBurning", "isTalking", "isKissing", "isLaughing", "next", "moveBack", "flee", "saveAction",
        "dontSaveAction", "offSet", "Highlight", "Normal", "Pressed", "Disabled", "equip", "restore",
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
}
