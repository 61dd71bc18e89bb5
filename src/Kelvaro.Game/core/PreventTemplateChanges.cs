using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>An empty marker: a template that carries it is not to be edited in place by tools.</summary>
public sealed class PreventTemplateChanges : Behaviour
{
}
