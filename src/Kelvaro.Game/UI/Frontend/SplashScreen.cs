using System.Collections;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The start-up splash: shown when the game starts, it ends early on any key or mouse button held from its second
/// frame on (the start scene still opens when the main manager's wait is over).
/// </summary>
[ContentType("SplashScreen")]
public sealed class SplashScreen : BaseBehavior
{
    /// <summary>The splash has ended: only <see cref="complete"/> sets it.</summary>
    public bool isDone { get; private set; }

    protected override void OnEnable()
    {
        isDone = false;
        startRoutine(_intro(), RoutineSegment.LateUpdate);
    }

    public void complete()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        SceneObject.SetActiveCustom(false);
    }

    private IEnumerator _intro()
    {
        yield return null;
        InputSystem input = World.Module<InputSystem>();
        while (SceneObject.ActiveSelf)
        {
            if (input.GetAnyKey() || input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right) || input.GetAnyButton())
            {
                complete();
                yield break;
            }
            yield return null;
        }
    }
}
