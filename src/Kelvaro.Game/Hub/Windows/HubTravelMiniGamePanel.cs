/*
 * Shows one minigame's state on the travel board and passes a press on to the page. Each time the
 * panel is enabled, initializePanel reads the save, switches between the open and locked views,
 * fills in the art and title, waits for the board's slide to end and then deals with the score.
 * The score request is answered in leaderboardUserScoreCallback, which swaps the loading icon for
 * the texts. minigameOf is the table the lookups share, so a new host needs a row there and room
 * for its art index in the sprite arrays.
 */
using System.Collections;
using System.Globalization;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using static Kelvaro.Game.Services.GameCenterManager;
using Log = Kelvaro.Engine.Diagnostics.Log;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// One minigame on the travel board's minigame page: locked or open, its host's icon and banner, its title and, when
/// the player is signed in, the player's best score and rank on its leaderboard (asked for once per panel).
/// </summary>
[ContentType("HubTravelMiniGamePanel")]
public class HubTravelMiniGamePanel : BaseBehavior
{
    /// <summary>Both score texts when the player has no entry on the leaderboard.</summary>
    public const string noEntry = "----------";

    /// <summary>The refusal of a press on a locked minigame.</summary>
    public const string lockedKey = "MINI_GAME_LOCKED";

    /// <summary>
    /// Chooses the row of minigameOf. A host without a row, such as None, makes initializePanel log
    /// a warning and stop.
    /// </summary>
    public CharacterType miniGameCharacter = CharacterType.None;

    /// <summary>Icons and banners by minigame: butcher 0, bobby 1, archer 2, gardener 3.</summary>
    public Sprite?[] miniGameCharacterIcons = new Sprite?[4];

    /// <summary>
    /// Uses the same art indices as the icons; an empty slot leaves the banner image as it is.
    /// </summary>
    public Sprite?[] miniGameCharacterBanner = new Sprite?[4];

    public HubTravelMiniGameWindow? parent;

    public HubTravelBoardWindow? hubTravelBoardWindow;

    public SceneObject? miniGamePanel;

    public SceneObject? miniGameLocked;

    /// <summary>
    /// Holds the whole score block. The data and loading objects are its two alternative contents.
    /// </summary>
    public SceneObject? miniGamePanelScore;

    public SceneObject? miniGamePanelScoreData;

    public SceneObject? miniGamePanelScoreLoading;

    public Button? miniGamePanelButton;

    public Image? characterIcon;

    public Image? characterMiniGamePanel;

    public UIText? characterText;

    public UIText? miniBestScoreText;

    public UIText? miniBestPositionText;

    /// <summary>
    /// Set when the request is sent, not when it is answered; later enables then show the data view
    /// and send nothing.
    /// </summary>
    public bool scoreAlreadyCalculated;

    /// <summary>
    /// Reads the objects that initializePanel switched, not the save. It is also false while a
    /// parent is hidden, because ActiveInHierarchy depends on the parents.
    /// </summary>
    public bool isMiniGameUnlocked => miniGamePanel is { ActiveInHierarchy: true } && miniGameLocked is not { ActiveInHierarchy: true };

    /// <summary>The panel's minigame by its host: unlocked flag, title key, leaderboard and scene.</summary>
    public static (Func<SaveState, bool> unlocked, string titleKey, SceneName scene, int art)? minigameOf(CharacterType character) => character switch
    {
        CharacterType.Butcher => (s => s.isMiniGameZidezozezuvUnlocked, "MINI_GAME_ARENA_TITLE", SceneName.MG01_Butcher, 0),
        CharacterType.Bobby => (s => s.isMiniGameTimeTrialUnlocked, "MINI_GAME_TIME_TRIAL_TITLE", SceneName.MG02_Bobby, 1),
        CharacterType.Gardener => (s => s.isMiniGameGardenerUnlocked, "MINI_GAME_GARDENER_TITLE", SceneName.MG03_Gardener, 3),
        CharacterType.Archer => (s => s.isMiniGameBreakoutUnlocked, "MINI_GAME_DEFENDER_GO", SceneName.MG04_Archer, 2),
        _ => null,
    };

    public bool checkMiniGameCharacter() => minigameOf(miniGameCharacter) is not null;

    /// <summary>
    /// Without a loaded save or a known host the minigame counts as locked.
    /// </summary>
    public bool checkMiniGameUnlocked() => DataManager.data is { } save && minigameOf(miniGameCharacter) is { } m && m.unlocked(save);

    /// <summary>
    /// The length check covers a shorter array: the archer's index 2 in an array of two sprites
    /// gives null instead of an exception.
    /// </summary>
    public Sprite? getMiniGameCharacterIcon() => minigameOf(miniGameCharacter) is { } m && m.art < miniGameCharacterIcons.Length ? miniGameCharacterIcons[m.art] : null;

    public Sprite? getMiniGameCharacterBanner() => minigameOf(miniGameCharacter) is { } m && m.art < miniGameCharacterBanner.Length ? miniGameCharacterBanner[m.art] : null;

    public void setMiniGameTitleName()
    {
        if (minigameOf(miniGameCharacter) is { } m)
        {
            LocalizationManager.Instance?.setTextAndFont(m.titleKey, characterText, true);
        }
    }

    /// <summary>The panel's press: an open minigame asks to start; a locked one says it is locked.</summary>
    public void playMiniGame()
    {
        if (!isMiniGameUnlocked)
        {
            // The written refusal is preferred; without a refusal line only a sound answers the
            // press.
            if (parent?.refusalLine is { } line)
            {
                line.refuse(lockedKey);
            }
            else
            {
                Audio.AudioManager.Instance?.playPurchaseNotEnoughCoins();
            }
            return;
        }
        parent?.playMiniGame(miniGameCharacter);
    }

    /// <summary>
    /// Starts afresh on each enable, so a minigame unlocked since the last showing opens; earlier
    /// routines are stopped first so that two do not set the same objects.
    /// </summary>
    protected override void OnEnable()
    {
        killRoutines();
        startRoutine(initializePanel(), RoutineSegment.Update);
    }

    protected override void OnDisable() => killRoutines();

    /// <summary>
    /// Sets the panel up in steps and leaves early for an unknown host, a missing save or a locked
    /// minigame, none of which reach the score request.
    /// </summary>
    public virtual IEnumerator initializePanel()
    {
        if (!checkMiniGameCharacter())
        {
            Log.Warning(HubUI.logTag, "The Character on Panel is not valid - " + SceneObject.Name);
            yield break;
        }
        if (DataManager.data is null)
        {
            yield break;
        }
        bool unlocked = checkMiniGameUnlocked();
        miniGamePanel?.SetActiveCustom(unlocked);
        miniGameLocked?.SetActiveCustom(!unlocked);
        if (!unlocked)
        {
            yield break;
        }
        if (characterIcon is not null && getMiniGameCharacterIcon() is { } icon)
        {
            characterIcon.Sprite = icon;
        }
        if (characterMiniGamePanel is not null && getMiniGameCharacterBanner() is { } banner)
        {
            characterMiniGamePanel.Sprite = banner;
        }
        setMiniGameTitleName();
        // The loading icon stands in for the score while the board is still sliding.
        miniGamePanelScore?.SetActiveCustom(true);
        miniGamePanelScoreData?.SetActiveCustom(false);
        miniGamePanelScoreLoading?.SetActiveCustom(true);
        // Puts the service checks and the request off until the slide is over; without a board
        // there is no wait.
        while (hubTravelBoardWindow is { isAnimating: true })
        {
            yield return null;
        }
        bool service = IsAuthenticated() && InternetTest.hasInternet();
        // Scores need both a signed-in player and a connection; otherwise the whole block is
        // hidden.
        miniGamePanelScore?.SetActiveCustom(service);
        if (service)
        {
            miniGamePanelScoreData?.SetActiveCustom(scoreAlreadyCalculated);
            miniGamePanelScoreLoading?.SetActiveCustom(!scoreAlreadyCalculated);
            if (!scoreAlreadyCalculated)
            {
                scoreAlreadyCalculated = true;
                GetLeaderboard(MiniGameOver.getLeaderboardType(miniGameCharacter), leaderboardUserScoreCallback);
            }
        }
        yield return null;
    }

    /// <summary>The leaderboard's answer: the player's best score and rank.</summary>
    public virtual void leaderboardUserScoreCallback(GetLeaderboardResult? result)
    {
        // The loading icon goes away whatever the answer. A null or unsuccessful result returns
        // below with the texts unchanged, while a success without a player entry writes the
        // dashes.
        miniGamePanelScoreData?.SetActiveCustom(true);
        miniGamePanelScoreLoading?.SetActiveCustom(false);
        if (result is null)
        {
            Log.Warning(MiniGameOver.logTag, MiniGameOver.logTag + " Request result is null");
            return;
        }
        if (result.responseType != ResponseTypes.Success)
        {
            Log.Warning(MiniGameOver.logTag, MiniGameOver.logTag + " Query without result, Response Type - " + result.responseType);
            return;
        }
        if (result.userScore is not { } user)
        {
            Log.Warning(MiniGameOver.logTag, MiniGameOver.logTag + " Result user information is empty");
            miniBestScoreText.setText(noEntry);
            miniBestPositionText.setText(noEntry);
            return;
        }
        miniBestScoreText.setText(user.userScore.ToString(CultureInfo.InvariantCulture));
        // A negative position means no rank to show: a score of 1200 with position -1 gives "1200"
        // and "--".
        miniBestPositionText.setText(user.userPosition < 0 ? "--" : user.userPosition.ToString(CultureInfo.InvariantCulture));
    }
}
