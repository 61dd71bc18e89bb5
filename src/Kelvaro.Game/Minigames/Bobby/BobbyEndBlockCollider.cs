using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The end of a track block: the hero running through it has left the block's quadrant. The quadrant is the one the
/// block was placed in, unless the template names one itself.
/// </summary>
[ContentType("BobbyEndBlockCollider")]
public sealed class BobbyEndBlockCollider : TriggerAction
{
    /// <summary>The quadrant whose end this marks; None takes the block's own.</summary>
    public Quadrants endQuadrant;

    private BobbyStageBlock? _block;

    public BobbyManager? bobbyManager { get; private set; }

    public Quadrants quadrant => endQuadrant != Quadrants.None ? endQuadrant : (_block ??= GetComponentInParent<BobbyStageBlock>())?.placedQuadrant ?? Quadrants.None;

    protected override IEnumerator? StartRoutine() => findManager();

    private IEnumerator findManager()
    {
        while (MiniGameUI.Instance?.miniGame is null)
        {
            yield return null;
        }
        bobbyManager = MiniGameUI.Instance.miniGame as BobbyManager;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.Tag == StringHelper.player && quadrant != Quadrants.None)
        {
            bobbyManager?.ChangeToNextQuadrant(quadrant);
        }
    }
}
