using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>Wakes a critter placed in the scene by hand, which no spawner activates.</summary>
[ContentType("SheepStarter")]
public sealed class SheepStarter : Behaviour
{
    protected override void Start() => GetComponent<EnemyCritter>()?.activate();
}
