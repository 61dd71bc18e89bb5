using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>One thing the recording renderer would have drawn.</summary>
public readonly record struct RecordedDraw(Camera Camera, SceneObject Object, DrawKind Kind, string Mesh, Color Color, Matrix4x4 World)
{
    public Vector3 Position => World.Translation;
}

/// <summary>
/// The renderer of the headless host: at the end of every frame it collects each camera's draw list, exactly as the
/// desktop renderer does, and keeps a list of what it would have drawn instead of drawing it. Tests read
/// <see cref="LastFrame"/> to see what the player would see.
/// </summary>
public sealed class RecordingRenderer : IWorldModule<RecordingRenderer>
{
    public const string SystemName = "RecordingRenderer";

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<RecordedDraw> _draws = [];
    private readonly List<DrawList> _lists = [];

    private RecordingRenderer(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Render, SystemName, Record);
    }

    /// <summary>Everything the last rendered frame drew, camera by camera in draw order.</summary>
    public IReadOnlyList<RecordedDraw> LastFrame => _draws;

    /// <summary>The cameras of the last rendered frame, in draw order.</summary>
    public IReadOnlyList<Camera> LastCameras => _cameras;

    /// <summary>The grouped draw list of each camera of the last frame (the batches the desktop renderer would draw).</summary>
    public IReadOnlyList<DrawList> LastLists => _lists.GetRange(0, _cameras.Count);

    /// <summary>The colour the last frame was cleared to (see <see cref="RenderRegistry.FrameClearColor"/>); null with no camera.</summary>
    public Color? LastClearColor { get; private set; }

    public long FramesRendered { get; private set; }

    public static RecordingRenderer Create(World world) => new(world);

    /// <summary>The draws of objects with this name in the last frame.</summary>
    public IEnumerable<RecordedDraw> DrawsOf(string objectName)
        => _draws.Where(d => string.Equals(d.Object.Name, objectName, StringComparison.Ordinal));

    private void Record()
    {
        _draws.Clear();
        RenderRegistry registry = _world.Module<RenderRegistry>();
        registry.CamerasInDrawOrder(_cameras);
        float aspect = _world.Module<Screen>().Aspect;
        LastClearColor = _cameras.Count > 0 ? registry.FrameClearColor(_cameras) : null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_lists.Count <= i)
            {
                _lists.Add(new DrawList());
            }
            DrawList list = _lists[i];
            registry.Collect(_cameras[i], aspect, list);
            // By index: a foreach over the read-only list would box its enumerator every frame.
            IReadOnlyList<DrawItem> items = list.Items;
            for (int n = 0; n < items.Count; n++)
            {
                DrawItem item = items[n];
                _draws.Add(new RecordedDraw(_cameras[i], item.Object, item.Kind, item.Mesh.Name, item.Color, item.World));
            }
        }
        FramesRendered++;
    }
}
