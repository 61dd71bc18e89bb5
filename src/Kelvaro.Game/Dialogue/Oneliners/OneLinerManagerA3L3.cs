using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The crystal lake keeps its own counsel: it answers no report; only the general lines are said there.</summary>
[ContentType("OneLinerManagerA3L3")]
public sealed class OneLinerManagerA3L3 : OneLinerManager
{
    public override void playDialog(object component, object[] args)
    {
    }
}
