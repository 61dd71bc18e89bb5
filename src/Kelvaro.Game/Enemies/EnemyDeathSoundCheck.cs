using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The content check that every enemy a file makes is of a kind with a death sound of its own (<see cref="EnemyAnimator.deathSounds"/>).</summary>
public sealed class EnemyDeathSoundCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is EnemyBase enemy && !EnemyAnimator.deathSounds.ContainsKey(enemy.type))
        {
            errors.Add(new ContentIssue(relativePath, 0, 0, "$", $"{enemy.SceneObject.Name}: the enemy kind {enemy.type} has no death sound of its own; "
                + $"add it to EnemyAnimator.deathSounds (it would die with {EnemyAnimator.defaultDeathSound}).").ToString());
        }
    }
}
