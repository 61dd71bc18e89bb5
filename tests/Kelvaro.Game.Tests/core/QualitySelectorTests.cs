/*
 * Checks that the quality setting picks the right objects and materials as they come to life. Each
 * test first installs a Config with the wanted quality through the quality helper, then builds a
 * world and activates the objects, because the choice is made at that moment. Config.instance is
 * shared by the whole process, so it is remembered at construction and put back on disposal.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Quality;

namespace Kelvaro.Game.Tests.Core;

public sealed class QualitySelectorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own preference folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-quality-").FullName;
    private readonly Config _previous = Config.instance;

    public void Dispose()
    {
        // The earlier Config goes back first, so the shared instance no longer points at the
        // folder about to be deleted.
        Config.instance = _previous;
        Directory.Delete(_folder, recursive: true);
    }

    private void quality(QualityType type)
        => Config.instance = new Config(new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName))) { qualityType = type };

    /// <summary>
    /// The last three rows are fallbacks: Low without cards keeps its meshes, Default without
    /// meshes shows its cards, and an undefined value such as 5 behaves like Default.
    /// </summary>
    [Theory]
    [InlineData(QualityType.Low, true, true, true, false)]
    [InlineData(QualityType.Default, true, true, false, true)]
    [InlineData(QualityType.Low, true, false, true, false)]
    [InlineData(QualityType.Default, true, false, true, false)]
    [InlineData((QualityType)5, true, true, false, true)]
    public void Static_fog_shows_cards_in_low_quality_and_meshes_otherwise(QualityType type, bool withCards, bool withMeshes, bool cardsShown, bool meshesShown)
    {
        quality(type);
        using var game = new GameWorld();
        SceneObject fog = game.world.CreateObject("Fog");
        // The fog stays off until its children and StaticFog are in place, so that the component
        // finds them when it wakes.
        fog.SetActive(false);
        SceneObject? card = null, mesh = null;
        if (withCards)
        {
            card = game.world.CreateObject("Card", fog.Transform);
            card.SetActive(false);
            card.AddComponent<FogSprite>();
        }
        if (withMeshes)
        {
            mesh = game.world.CreateObject("Mesh", fog.Transform);
            mesh.AddComponent<MeshRenderer>();
        }
        fog.AddComponent<StaticFog>();
        fog.SetActive(true);

        // If a case has no such child, the expected value is compared with itself and the check
        // passes.
        Assert.Equal(cardsShown, card?.ActiveSelf ?? cardsShown);
        Assert.Equal(meshesShown, mesh?.ActiveSelf ?? meshesShown);
    }

    [Theory]
    [InlineData(QualityType.Low, false, "low")]
    [InlineData(QualityType.Default, true, "default")]
    public void Quality_chooses_objects_and_materials_when_they_are_created(QualityType type, bool kept, string material)
    {
        quality(type);
        using var game = new GameWorld();
        SceneObject extra = game.world.CreateObject("Extra");
        extra.AddComponent<QualityDeactivator>();
        SceneObject rock = game.world.CreateObject("Rock");
        // The rock is off until both materials are assigned, since the selector applies one on
        // activation. The extra object is already active, so its component acts as soon as it is
        // added.
        rock.SetActive(false);
        MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
        MaterialQualitySelector selector = rock.AddComponent<MaterialQualitySelector>();
        selector.defaultMaterial = new Material("default", Engine.Mathematics.Color.White);
        selector.lowMaterial = new Material("low", Engine.Mathematics.Color.Black);
        rock.SetActive(true);

        Assert.Equal(kept, extra.ActiveSelf);
        Assert.Equal(material, renderer.Material!.Name);
    }
}
