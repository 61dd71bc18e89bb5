/*
 * Turns gameplay reports of this level into one-liners. playDialog picks a line by the runtime
 * type of the reporting component, while playDialogTutorial picks one by lesson step and input
 * device through tutorialLine. Both hand the result to the base class's play or playOncePerSave,
 * which ignore a null line. The switch counter and the set of defeated spawners live in this
 * object, not in the save.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The first level's lines: the sword's wake-up call, the first two switches, the first chest and the first enemy
/// (once a save each), the secret area's spawners, and the input lesson's four lines by the device in hand.
/// </summary>
[ContentType("OneLinerManagerA1L1")]
public sealed class OneLinerManagerA1L1 : OneLinerManager
{
    public OneLinerSequenceData? intro;

    public OneLinerSequenceData? usedSwitch1;

    public OneLinerSequenceData? usedSwitch2;

    public OneLinerSequenceData? openChest;

    public OneLinerSequenceData? firstEnemy;

    public OneLinerSequenceData? secretArea;

    /// <summary>
    /// Entries need to be distinct and non-null, because the size of this list is the number of
    /// different spawners that must be reported.
    /// </summary>
    public List<EnemySpawner?> secretAreaSpawners = [];

    public OneLinerSequenceData? inputLeft;

    public OneLinerSequenceData? inputRight;

    public OneLinerSequenceData? inputFoward;

    public OneLinerSequenceData? inputLeftKeyboard;

    public OneLinerSequenceData? inputRightKeyboard;

    public OneLinerSequenceData? inputFowardKeyboard;

    public OneLinerSequenceData? inputLeftGamepad;

    public OneLinerSequenceData? inputRightGamepad;

    public OneLinerSequenceData? inputFowardGamepad;

    /// <summary>
    /// Only the forward step has its own PS4 line; steps 0 and 1 share the gamepad lines.
    /// </summary>
    public OneLinerSequenceData? inputFowardPS4;

    public OneLinerSequenceData? woahThere;

    /// <summary>
    /// A set, so a spawner reported twice counts once.
    /// </summary>
    private readonly HashSet<EnemySpawner> _defeatedSpawners = [];

    /// <summary>How many switches the sword has pressed since the level loaded.</summary>
    public int switchUsesA1L1 { get; private set; }

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case PlayerIntroController:
                play(intro);
                break;
            case SwitchObject:
                // Counts before playing, so a refused first line is not retried: the next press is
                // already number 2. Any switch counts, even the same one again, and from the third
                // press on the line is null.
                switchUsesA1L1++;
                play(switchUsesA1L1 switch { 1 => usedSwitch1, 2 => usedSwitch2, _ => null });
                break;
            case Chest:
                // Recorded in the save only once accepted, so a refused line gets another try at
                // the next chest.
                playOncePerSave(openChest);
                break;
            case EnemyBase:
                playOncePerSave(firstEnemy);
                break;
            case EnemySpawner spawner when secretAreaSpawners.Contains(spawner):
                _defeatedSpawners.Add(spawner);
                // With three spawners listed, the first two distinct reports leave the counts at 1
                // and 2 against 3, and the third plays the line.
                if (_defeatedSpawners.Count == secretAreaSpawners.Count)
                {
                    play(secretArea);
                }
                break;
        }
    }

    /// <summary>
    /// Falls back to the keyboard lines while no main manager or input data exists.
    /// </summary>
    public override void playDialogTutorial(int tutorialStep) => play(tutorialLine(tutorialStep, MainManager.Instance?.inputData?.currentInputSource ?? InputSourceType.Keyboard));

    /// <summary>The lesson's line of a step (0 left, 1 right, 2 forward, 3 the closing praise) for a device.</summary>
    public OneLinerSequenceData? tutorialLine(int step, InputSourceType source) => (step, source) switch
    {
        (3, _) => woahThere,
        (0, InputSourceType.Keyboard) => inputLeftKeyboard,
        (1, InputSourceType.Keyboard) => inputRightKeyboard,
        (2, InputSourceType.Keyboard) => inputFowardKeyboard,
        (0, InputSourceType.Gamepad or InputSourceType.PS4) => inputLeftGamepad,
        (1, InputSourceType.Gamepad or InputSourceType.PS4) => inputRightGamepad,
        (2, InputSourceType.Gamepad) => inputFowardGamepad,
        (2, InputSourceType.PS4) => inputFowardPS4,
        (0, InputSourceType.Touch) => inputLeft,
        (1, InputSourceType.Touch) => inputRight,
        (2, InputSourceType.Touch) => inputFoward,
        _ => null,
    };
}
