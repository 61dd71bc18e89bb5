using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>The parameters of one inline text motion (shaking, circling, rising in).</summary>
public abstract class BaseEffectConfig : DataAsset
{
    public bool loop;

    /// <summary>Whether the motion repeats until it is cancelled.</summary>
    public virtual bool shouldLoop() => loop;
}
