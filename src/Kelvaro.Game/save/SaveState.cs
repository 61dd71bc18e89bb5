using Kelvaro.Game.Core;

namespace Kelvaro.Game.Save;

/// <summary>The live save document. Only what the boot road reads is here so far.</summary>
public sealed class SaveState
{
    /// <summary>Levels completed at least once, in order of first completion.</summary>
    public List<SceneName> completedLevels = [];
}
