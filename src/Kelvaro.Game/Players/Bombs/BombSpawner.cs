/*
 * Adds a spawn sound to the inherited spawner: the hook receives the object just spawned and plays
 * the sound at its position.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>Keeps one sword bomb lying ready.</summary>
[ContentType("BombSpawner")]
public class BombSpawner : AbstractAttachableSpawner
{
    protected override void OnSpawned(Transform spawnedObject) => AudioManager.Instance?.playBombSpawn(spawnedObject, spawnedObject.Position);
}
