using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.UI.Results;

/// <summary>The timings of the result windows: block slides, number bounces and how fast numbers count.</summary>
[ContentType("LevelCompleteAnimationData")]
public sealed class LevelCompleteAnimationData : DataAsset
{
    public float infoBlockLowerYPosition = -1000f;

    public float infoBlockScreenYPosition = -130f;

    public Vector3 infoTextScaleChange = new(1.25f, 1.25f, 1.25f);

    public float timeToStartInfoBlocksAnimation = 1f;

    public float infoBlockShowAnimationTime = 1f;

    public float infoTextBounceAnimationTime = 0.35f;

    public float infoTextSetTextTime = 0.2f;

    public bool animatedSetText = true;

    public float animatedSetTextTime = 2.5f;

    public bool useAnimationCurveInfoBlock;

    public AnimationCurve? infoBlockAnimationCurve;

    public bool useAnimationCurveInfoText;

    public AnimationCurve? infoTextBounceAnimationCurve;

    /// <summary>How long counting up to a value takes: 2.5 x n / 20 s by default, held to 0.3 .. 1.5 s.</summary>
    public float countTime(float value) => Math.Clamp(animatedSetTextTime * value / 20f, 0.3f, 1.5f);
}
