/*
 * Covers how the quality setting reaches the scene: which fog children show, which objects and
 * materials are kept, which renderer level is in use and what a first run starts with. Config and
 * World.Current are static state, so the tests replace them and put them back, and preferences go
 * to a temporary folder made for each test. The usual order is to set the quality, create the
 * GameWorld, build objects and then read what their components chose. A pinned renderer level
 * takes precedence over the setting.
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
    /// xUnit builds a new instance of the class for each case, so each row gets an empty folder and
    /// no stored choice from another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-quality-").FullName;
    private readonly Config _previous = Config.instance;

    public void Dispose()
    {
        Config.instance = _previous;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Replaces the shared Config with one backed by the temporary folder. Call it before creating
    /// the GameWorld, so that the world starts with this quality.
    /// </summary>
    private void quality(QualityType type)
        => Config.instance = new Config(new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName))) { qualityType = type };

    /// <summary>
    /// Cards need both low quality and a card to show: the third row is low without cards and keeps
    /// its meshes. The fourth is default without meshes and falls back to cards. An undefined
    /// value, 5, counts as default.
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
        // The parent stays inactive until its children and StaticFog are in place, so the choice
        // is made with all of them present.
        fog.SetActive(false);
        SceneObject? card = null, mesh = null;
        if (withCards)
        {
            card = game.world.CreateObject("Card", fog.Transform);
            // The card starts hidden and the mesh starts shown, so a visible card proves that
            // StaticFog switched it on.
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

        // A child that was not created is compared with its own expected value, so that column
        // says nothing in such a row.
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
        // The selector's materials are assigned while the rock is inactive; activating it lets the
        // selector run with both set.
        rock.SetActive(false);
        MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
        MaterialQualitySelector selector = rock.AddComponent<MaterialQualitySelector>();
        selector.defaultMaterial = new Material("default", Engine.Mathematics.Color.White);
        selector.lowMaterial = new Material("low", Engine.Mathematics.Color.Black);
        rock.SetActive(true);

        Assert.Equal(kept, extra.ActiveSelf);
        Assert.Equal(material, renderer.Material!.Name);
    }

    [Theory]
    [InlineData(QualityType.Low, "Low")]
    [InlineData(QualityType.Default, "High")]
    [InlineData((QualityType)5, "High")]
    public void The_setting_puts_the_renderer_on_its_level_at_start_and_when_the_player_changes_it(QualityType type, string level)
    {
        quality(type);
        using var game = new GameWorld();
        QualitySettings levels = game.world.Module<QualitySettings>();
        Assert.Equal(level, levels.LevelName);

        QualityType other = type == QualityType.Low ? QualityType.Default : QualityType.Low;
        // Assigning the property is enough to move the running world to the other level; no apply
        // call is made here.
        Config.instance.qualityType = other;
        Assert.Equal(other == QualityType.Low ? "Low" : "High", levels.LevelName);
        Config.instance.qualityType = type;
        Assert.Equal(level, levels.LevelName);
    }

    // The first-run quality belongs to the world's device: the desktop program's window worlds start at the full
    // look, a world that names no device low, and a stored choice wins over both. One world's device must not
    // leak into a world made after it.
    [Theory]
    [InlineData(QualityType.Default, null, QualityType.Default)]
    [InlineData(QualityType.Default, QualityType.Low, QualityType.Low)]
    [InlineData(QualityType.Default, QualityType.Default, QualityType.Default)]
    [InlineData(null, null, QualityType.Low)]
    [InlineData(null, QualityType.Default, QualityType.Default)]
    public void A_desktop_starts_at_the_full_look_but_a_stored_choice_wins(QualityType? device, QualityType? stored, QualityType expected)
    {
        string file = Path.Combine(_folder, PreferenceStore.FileName);
        if (stored is QualityType value)
        {
            // Storing goes through a separate Config, so the one under test can learn the choice
            // only from the file.
            new Config(new PreferenceStore(file)).qualityType = value;
        }
        Kelvaro.Engine.World? before = Kelvaro.Engine.World.Current;
        var world = new Kelvaro.Engine.World(new Kelvaro.Engine.Timing.SteppedClock(1.0 / 60.0));
        if (device is QualityType first)
        {
            // The device's default is a module of the world, and it has to be set before the
            // Config below is built.
            world.SetModule(new DeviceQuality(first));
        }
        Kelvaro.Engine.World.Current = world;
        try
        {
            Assert.Equal(expected, new Config(new PreferenceStore(file)).qualityType);
        }
        finally
        {
            Kelvaro.Engine.World.Current = before;
        }
        Kelvaro.Engine.World.Current = new Kelvaro.Engine.World(new Kelvaro.Engine.Timing.SteppedClock(1.0 / 60.0));
        try
        {
            // This world has no DeviceQuality and the file does not exist yet, so the result is
            // Low even when the first world's device said Default.
            Assert.Equal(QualityType.Low, new Config(new PreferenceStore(Path.Combine(_folder, "other.json"))).qualityType);
        }
        finally
        {
            Kelvaro.Engine.World.Current = before;
        }
    }

    [Fact]
    public void A_level_pinned_for_the_run_outlasts_the_setting_and_the_selectors_follow_the_level_in_use()
    {
        quality(QualityType.Low);
        using var game = new GameWorld();
        QualitySettings levels = game.world.Module<QualitySettings>();
        levels.Pin(1);
        Config.instance.qualityType = QualityType.Low;
        // Neither assigning the setting nor applying it by hand may move the pinned level: it
        // stays at Medium while the setting says Low.
        QualityLevels.applySetting(game.world);
        Assert.Equal("Medium", levels.LevelName);

        SceneObject extra = game.world.CreateObject("Extra");
        extra.AddComponent<QualityDeactivator>();
        SceneObject rock = game.world.CreateObject("Rock");
        rock.SetActive(false);
        MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
        MaterialQualitySelector selector = rock.AddComponent<MaterialQualitySelector>();
        selector.defaultMaterial = new Material("default", Engine.Mathematics.Color.White);
        selector.lowMaterial = new Material("low", Engine.Mathematics.Color.Black);
        rock.SetActive(true);
        // The setting is still Low, so keeping the object and the default material shows that the
        // selectors read the level, not the setting.
        Assert.True(extra.ActiveSelf);
        Assert.Equal("default", renderer.Material!.Name);

        levels.Pin(0);
        SceneObject lowExtra = game.world.CreateObject("LowExtra");
        lowExtra.AddComponent<QualityDeactivator>();
        Assert.False(lowExtra.ActiveSelf);
        // The choice is made when an object is created, so the earlier object stays active after
        // the level drops.
        Assert.True(extra.ActiveSelf);
    }
}
