/*
 * Shows which way to steer on a gear rail, using one of two variants: touch, or a shared one whose
 * glyphs are swapped for gamepad or keyboard. activate picks the variant for the current device,
 * LateUpdate switches when the device changes while the hint is up, and close ends whichever
 * variant is visible. currentInput remembers the device last seen, so nothing is redrawn while it
 * stays the same.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Hud;

/// <summary>The steering hint while the hero rides a gear rail: stick or arrow glyphs, or the touch variant, by device.</summary>
[ContentType("HUDGearRail")]
public sealed class HUDGearRail : BaseBehavior
{
    public InputData? inputData;

    public Animator? touch;

    public Animator? gamepad;

    public UIText? leftGuide;

    public UIText? rightGuide;

    public InputSourceType currentInput = InputSourceType.None;

    public bool isActive => (touch?.SceneObject.ActiveInHierarchy ?? false) || (gamepad?.SceneObject.ActiveInHierarchy ?? false);

    public override void activate()
    {
        base.activate();
        currentInput = source();
        // On opening, the other variant is hidden at once; only a switch while the hint is up lets
        // it play its closing.
        showFor(currentInput, false);
    }

    public void close()
    {
        // Both variants are checked, since during a device switch the old one may still be closing
        // while the new one is up.
        if (touch is { } t && t.SceneObject.ActiveInHierarchy)
        {
            closeVariant(t);
        }
        if (gamepad is { } g && g.SceneObject.ActiveInHierarchy)
        {
            closeVariant(g);
        }
    }

    protected override void LateUpdate()
    {
        if (!isActive)
        {
            return;
        }
        InputSourceType now = source();
        if (now == currentInput)
        {
            return;
        }
        // Recorded even for None, which leaves the current glyphs up; the next real device then
        // differs and is drawn.
        currentInput = now;
        if (now != InputSourceType.None)
        {
            showFor(now, true);
        }
    }

    /// <summary>The guide glyphs of a device, or null when the hint has no guides for it.</summary>
    public static (string Left, string Right)? guides(InputSourceType type) => type switch
    {
        InputSourceType.Gamepad or InputSourceType.PS4 => ("<sprite name=\"STICK_LEFT\">", "<sprite name=\"STICK_RIGHT\">"),
        InputSourceType.Keyboard => ("<sprite name=\"KB_LEFT\">", "<sprite name=\"KB_RIGHT\">"),
        _ => null,
    };

    private void showFor(InputSourceType type, bool closeOther)
    {
        if (type == InputSourceType.Touch)
        {
            if (closeOther && gamepad is { } g && g.SceneObject.ActiveInHierarchy)
            {
                closeVariant(g);
            }
            else
            {
                gamepad?.SceneObject.SetActiveCustom(false);
            }
            touch?.SceneObject.SetActiveCustom(true);
            touch?.Update(0f);
            return;
        }
        // A device without guides returns before anything is switched, so the variant already on
        // screen stays.
        if (guides(type) is not { } glyphs)
        {
            return;
        }
        if (closeOther && touch is { } t && t.SceneObject.ActiveInHierarchy)
        {
            closeVariant(t);
        }
        else
        {
            touch?.SceneObject.SetActiveCustom(false);
        }
        gamepad?.SceneObject.SetActiveCustom(true);
        gamepad?.Update(0f);
        leftGuide?.setText(glyphs.Left);
        rightGuide?.setText(glyphs.Right);
    }

    private void closeVariant(Animator a)
    {
        // Without a graph no clip could end the variant, so it is switched off directly.
        if (a.Graph is null)
        {
            a.SceneObject.SetActiveCustom(false);
            return;
        }
        setTrigger(a, StringHelper.close);
    }

    /// <summary>
    /// The manager's device comes first; inputData is asked only when that gives null, and None is
    /// the last resort.
    /// </summary>
    private InputSourceType source() => MainManager.Instance?.inputSourceType ?? inputData?.currentInputSource ?? InputSourceType.None;
}
