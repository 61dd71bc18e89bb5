using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level;

/// <summary>
/// Feeds the level's height fog: writes the height of the object it sits on (the fog's reference, usually on the
/// hero) into the level materials whenever it changes, and the fog colours, offset, distance and fade of the level's
/// fog settings when created or asked to (a fog trigger swapping settings). The path material takes the fog's path
/// colour.
/// </summary>
[ContentType("MaterialSetPosition")]
public sealed class MaterialSetPosition : Behaviour
{
    public const string targetPosition = MaterialProperties.TargetPosition;
    public const string fogColorTop = MaterialProperties.FogColorTop;
    public const string fogColorBottom = MaterialProperties.FogColorBottom;
    public const string pathColor = MaterialProperties.PathColor;
    public const string offset = MaterialProperties.FogOffset;
    public const string distance = MaterialProperties.FogDistance;
    public const string fadeSize = MaterialProperties.FogFadeSize;

    public List<Material?> matList = [];

    public Material? pathMaterial;

    public LevelFogData? fogData;

    public float lastPos { get; private set; }

    /// <summary>How many times the height has been written (a change of height writes it once).</summary>
    public int heightWrites { get; private set; }

    protected override void Awake() => updateColors();

    public void forceUpdate() => updateColors();

    public void updateColors()
    {
        writeHeight();
        if (fogData is null)
        {
            return;
        }
        foreach (Material? m in matList)
        {
            if (m is null)
            {
                continue;
            }
            m.SetColor(fogColorTop, fogData.topColor);
            m.SetColor(fogColorBottom, fogData.bottomColor);
            m.SetFloat(offset, fogData.offset);
            m.SetFloat(distance, fogData.distance);
            m.SetFloat(fadeSize, fogData.fadeSize);
        }
        if (pathMaterial is not null)
        {
            // The path colour is the path material's main colour.
            pathMaterial.Color = fogData.pathColor;
        }
    }

    protected override void Update()
    {
        if (!approximately(Transform.Position.Y, lastPos))
        {
            writeHeight();
        }
    }

    private void writeHeight()
    {
        lastPos = Transform.Position.Y;
        heightWrites++;
        foreach (Material? m in matList)
        {
            m?.SetFloat(targetPosition, lastPos);
        }
    }

    /// <summary>Equal within a millionth of the larger size (and never closer than a few of the smallest floats).</summary>
    public static bool approximately(float a, float b) => MathX.Approximately(a, b);
}
