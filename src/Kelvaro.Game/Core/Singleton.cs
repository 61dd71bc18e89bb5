namespace Kelvaro.Game.Core;

/// <summary>
/// The base of the game's managers, reached through <see cref="Instance"/>. The instance is stored when the object
/// is created; the last one created wins. Destroying an object clears the instance only when it is that object, so
/// a manager that has already been replaced cannot take its successor down with it, and its tagged routines stop
/// with it like any other behaviour's. The instance belongs to its world: while another world runs, there is none
/// (a world dropped without its scenes unloaded would otherwise still answer for the next one).
/// </summary>
public abstract class Singleton<T> : BaseBehavior
    where T : Singleton<T>
{
    protected static T? instance;

    public static T? Instance
        => instance is T found && (Engine.World.Current is not Engine.World current || ReferenceEquals(found.World, current)) ? found : null;

    protected override void Awake()
    {
        instance = (T)this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
        base.OnDestroy();
    }
}
