using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Boot;

/// <summary>An empty marker: a template that carries it is not to be edited in place by tools.</summary>
[ContentType("PreventTemplateChanges")]
public sealed class PreventTemplateChanges : Behaviour
{
}
