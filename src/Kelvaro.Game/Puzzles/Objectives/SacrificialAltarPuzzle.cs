using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>A source that reads an altar's completion alone: solved from the moment every spawner of its fight is done.</summary>
[ContentType("SacrificialAltarPuzzle")]
public sealed class SacrificialAltarPuzzle : BaseBehavior, IPuzzle
{
    public SceneObject? targetObject;

    public SacrificialAltar? target { get; private set; }

    public bool isDone => target?.isDoneAlternate ?? false;

    protected override void Awake()
    {
        base.Awake();
        target = targetObject?.GetComponent<SacrificialAltar>();
    }
}
