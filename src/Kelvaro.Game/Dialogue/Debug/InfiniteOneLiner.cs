using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Debug;

/// <summary>
/// A developer's key tester for test scenes: Space plays its one-liner, 1 its conversation, 2 the tutorial pop-up,
/// tested in that order every frame.
/// </summary>
[ContentType("InfiniteOneLiner")]
public sealed class InfiniteOneLiner : BaseBehavior
{
    public OneLinerSequenceData? dialog;

    /// <summary>The conversation's key in the language's conversation folder.</summary>
    public string debugConversation = string.Empty;

    public string titleKey = string.Empty;

    public string contentKey = string.Empty;

    public string input = string.Empty;

    protected override void Update()
    {
        InputSystem keys = World.Module<InputSystem>();
        if (keys.GetKeyDown(Key.Space))
        {
            DialogManager.Instance?.beginOneLinerDialog(dialog, 100, RoutineSegment.Update);
        }
        if (keys.GetKeyDown(Key.Digit1) && Localization.LocalizationManager.Instance?.getDravelTextAsset(debugConversation) is TextAsset script)
        {
            DialogManager.Instance?.beginConversation(script, DialogManager.ConversationOcurrences.AlwaysPlay);
        }
        if (keys.GetKeyDown(Key.Digit2))
        {
            TutorialManager.Instance?.tutorialNewWindow?.open(titleKey, contentKey, input);
        }
    }
}
