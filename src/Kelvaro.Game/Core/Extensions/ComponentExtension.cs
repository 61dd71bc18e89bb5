using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Extensions;

public static class ComponentExtension
{
    /// <summary>
    /// With <paramref name="findInChildren"/>, the first T on the object or below it (inactive ones too when
    /// <paramref name="findInactive"/>), else the T on the object itself; when none was found and
    /// <paramref name="findInParent"/>, the first T on the object or above it.
    /// </summary>
    public static T? GetComponentInAllLevels<T>(this Component component, bool findInParent, bool findInChildren, bool findInactive)
        where T : class
    {
        SceneObject o = component.SceneObject;
        T? found = findInChildren ? o.GetComponentInChildren<T>(findInactive) : o.GetComponent<T>();
        if (found is null && findInParent)
        {
            found = o.GetComponentInParent<T>(findInactive);
        }
        return found;
    }
}
