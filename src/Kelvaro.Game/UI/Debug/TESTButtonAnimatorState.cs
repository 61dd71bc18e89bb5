using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.UI.Debug;

/// <summary>
/// A developers' logger for a button's look: every frame it writes which of the button's states its animator plays
/// (normal, highlighted, pressed, disabled, selected, selected by touch), in red; other states are not written.
/// </summary>
[ContentType("TESTButtonAnimatorState")]
public sealed class TESTButtonAnimatorState : Behaviour
{
    /// <summary>The states written, in the order they are looked for.</summary>
    public static readonly string[] states = ["Normal", "Highlighted", "Pressed", "Disabled", "Selected", "SelectedTouch"];

    public Animator? animator { get; private set; }

    /// <summary>The line written for a state, or null for a state that is not a button's.</summary>
    public static string? lineFor(string state)
        => Array.IndexOf(states, state) >= 0 ? "<color=red><b>" + state + "</b></color>" : null;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is not null && lineFor(animator.CurrentStateName) is { } line)
        {
            Log.Info("UI", line);
        }
    }
}
