using System.Numerics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Core.Logging;

/// <summary>Debug labels: world-space texts spawned from a pool of their own. No game code calls it.</summary>
[ContentType("VSKLog")]
public sealed class VSKLog : Singleton<VSKLog>
{
    public string debugPoolName = "Debug";

    /// <summary>The label template; its <see cref="VSKLogLabel"/> shows the text and hides itself.</summary>
    public Transform? textTemplate;

    [NonSerialized]
    public Pool? debugPool;

    public static void log(Vector3 position, string text) => instance?.spawnLog(position, text);

    public static void despawn(Transform label) => instance?.despawnLog(label);

    public void spawnLog(Vector3 position, string text)
    {
        if (debugPool is null || textTemplate is null)
        {
            return;
        }
        SceneObject? label = debugPool.Spawn(textTemplate.SceneObject, position, Quaternion.Identity);
        if (label?.GetComponent<VSKLogLabel>() is VSKLogLabel shown)
        {
            shown.show(text);
        }
    }

    public void despawnLog(Transform label) => debugPool?.Despawn(label.SceneObject);

    protected override void Awake()
    {
        base.Awake();
        PoolManager.setUpKit(this);
        debugPool = World.Module<PoolKit>().Get(debugPoolName);
    }
}
