namespace Kelvaro.Engine.Pools;

/// <summary>Components that want to know when their object leaves or returns to a pool.</summary>
public interface IPoolable
{
    /// <summary>Called after the object is placed and activated by a spawn.</summary>
    void OnSpawned();

    /// <summary>Called before the object is deactivated and put back.</summary>
    void OnDespawned();
}
