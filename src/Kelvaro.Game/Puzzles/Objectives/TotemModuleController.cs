using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>On a totem piece's animated model: the event at the end of its hiding animation.</summary>
[ContentType("TotemModuleController")]
public sealed class TotemModuleController : Behaviour
{
    public TotemModule? module;

    /// <summary>Animation event: the piece has hidden.</summary>
    public void deactivate() => module?.finishDeactivating();
}
