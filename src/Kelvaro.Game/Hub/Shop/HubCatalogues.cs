using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>Reads the hub windows' catalogues; a missing or broken file is logged and its window stays empty.</summary>
public static class HubCatalogues
{
    public static T? load<T>(World world, string path)
        where T : DataAsset
    {
        try
        {
            return world.Module<ContentManager>().LoadAsset<T>(path);
        }
        catch (ContentException e)
        {
            Log.Error(HubUI.logTag, $"The catalogue {path} could not be read, its window stays empty: {e.Message}");
            return null;
        }
    }
}
