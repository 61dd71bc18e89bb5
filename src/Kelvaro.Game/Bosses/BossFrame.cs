using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Bosses;

/// <summary>What every boss shares: the three stages of the boss music and the reward drop granted once a save.</summary>
public static class BossFrame
{
    /// <summary>The level's music, when it is boss music; the stage calls do nothing otherwise.</summary>
    public static TovanBossMusic? music => AudioManager.Instance?.currentMusic as TovanBossMusic;

    /// <summary>
    /// The reset's music call: none on the first reset after the boss was made (<paramref name="skipFirstRun"/> falls),
    /// the battle's reset on every later one.
    /// </summary>
    public static void resetMusic(ref bool skipFirstRun)
    {
        if (skipFirstRun)
        {
            skipFirstRun = false;
            return;
        }
        music?.resetBattle();
    }

    /// <summary>The save key of one row of a reward: a row is recorded once it has been dropped and gone.</summary>
    public static string rowId(string id, int row) => id + "#" + row.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The reward drop: row by row, the loot sound, then the row's copies from the item pool at the drop point, each
    /// thrown along the point's forward and followed by the row's delay; then the wait until every copy of the row is
    /// collected or gone, half a second, and the wait while a window is open. Each row is recorded in the save once it
    /// is done, and the whole reward at the end, so a drop cut short by a respawn gives only what is left at the next
    /// kill, and a reward already granted gives nothing. Each copy is watched by its own spawn, so a copy collected
    /// and reused by another dropper does not hold the wait.
    /// </summary>
    public static IEnumerator rewardDrop(BaseBehavior boss, string? id, Transform? dropPivot, DropItem[] rows, List<Item> itemList)
    {
        SaveState? save = DataManager.data;
        if (string.IsNullOrEmpty(id) || save is null || save.hasReceivedReward(id))
        {
            yield break;
        }
        Vector3 point = dropPivot?.Position ?? boss.transform.Position;
        Vector3 direction = dropPivot?.Forward ?? boss.transform.Forward;
        var watched = new List<(Item Item, int Serial)>();
        for (int row = 0; row < rows.Length; row++)
        {
            string key = rowId(id, row);
            if (save.hasReceivedReward(key))
            {
                continue;
            }
            DropItem entry = rows[row];
            AudioManager.Instance?.playLootSpawn(boss.transform);
            watched.Clear();
            for (int copy = 0; copy < entry.quantity; copy++)
            {
                if (entry.prefab is not null
                    && PoolManager.Instance?.spawn(PoolType.Item, entry.prefab.Transform, point, entry.prefab.Transform.LocalRotation) is Transform spawned
                    && spawned.SceneObject.GetComponent<Item>() is Item item)
                {
                    itemList.Add(item);
                    item.activate(direction, boss.transform.Position.Y, true);
                    watched.Add((item, item.spawnSerial));
                }
                yield return Wait.Seconds(entry.delay);
            }
            while (watched.Exists(w => w.Item.isOut(w.Serial)))
            {
                yield return null;
            }
            yield return Wait.Seconds(0.5);
            while (GameplayUI.Instance?.isWindowOpen ?? false)
            {
                yield return null;
            }
            save.setRewardReceived(key);
        }
        save.setRewardReceived(id);
    }
}
