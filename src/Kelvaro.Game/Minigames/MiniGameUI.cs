using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames;

/// <summary>The interface root of a minigame scene (none elsewhere); <see cref="miniGame"/> is the scene's minigame.</summary>
[ContentType("MiniGameUI")]
public class MiniGameUI : Singleton<MiniGameUI>
{
    public MiniGameBase? miniGame;
}
