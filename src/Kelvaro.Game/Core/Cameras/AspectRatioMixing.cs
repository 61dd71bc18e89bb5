using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// Frames the gameplay view for the screen's shape: a mixing camera holds six child cameras tuned for 4:3, 3:2, 16:10,
/// 5:3, 16:9 and 2:1, and this sets their weights so the two neighbours of the screen's aspect ratio mix in whole
/// percent. Screens narrower than 4:3 use the first, screens of 2:1 or wider the last. Set once when created; a later
/// resize is not followed.
/// </summary>
[ContentType("AspectRatioMixing")]
public sealed class AspectRatioMixing : Behaviour
{
    /// <summary>The aspect ratios the six child cameras are tuned for, narrowest first.</summary>
    public static readonly float[] breakpoints = [1.3333334f, 1.5f, 1.6f, 1.6666666f, 1.7777778f, 2f];

    public MixingCamera? mixingCamera;

    protected override void Awake()
    {
        mixingCamera ??= GetComponent<MixingCamera>();
        setAspectRatio();
    }

    public void setAspectRatio()
    {
        if (mixingCamera is null)
        {
            return;
        }
        Span<float> w = stackalloc float[MixingCamera.MaxChildren];
        weightsFor(World.Module<Screen>().Aspect, w);
        for (int i = 0; i < w.Length; i++)
        {
            mixingCamera.SetWeight(i, w[i]);
        }
    }

    /// <summary>The six weights for an aspect ratio (width / height).</summary>
    public static void weightsFor(float aspect, Span<float> weights)
    {
        weights.Clear();
        if (aspect < breakpoints[0])
        {
            weights[0] = 1f;
            return;
        }
        if (aspect >= breakpoints[^1])
        {
            weights[^1] = 1f;
            return;
        }
        for (int i = 0; i < breakpoints.Length - 1; i++)
        {
            if (aspect >= breakpoints[i] && aspect < breakpoints[i + 1])
            {
                float b = (aspect - breakpoints[i]) / (breakpoints[i + 1] - breakpoints[i]);
                weights[i] = MathF.Round(100f * (1f - b), MidpointRounding.ToEven) / 100f;
                weights[i + 1] = MathF.Round(100f * b, MidpointRounding.ToEven) / 100f;
                return;
            }
        }
    }
}
