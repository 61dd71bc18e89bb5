using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// Renders the gameplay camera at no more than <see cref="maxHeight"/> pixels high (the width scaled with it) into a
/// picture the interface shows full screen, so tall screens do not pay for pixels the game does not need. Sized once
/// when created.
/// </summary>
[ContentType("CameraResolutionScaler")]
public sealed class CameraResolutionScaler : Behaviour
{
    public Camera? mainCamera;

    public Image? gameplayTexture;

    public int maxHeight = 768;

    public int width { get; private set; }

    public int height { get; private set; }

    public RenderTexture? texture { get; private set; }

    protected override void Awake()
    {
        Screen screen = World.Module<Screen>();
        (width, height) = scaledSize(screen.Width, screen.Height, maxHeight);
        texture = new RenderTexture(width, height);
        if (mainCamera is not null)
        {
            mainCamera.TargetTexture = texture;
        }
        if (gameplayTexture is not null)
        {
            gameplayTexture.Sprite = texture.Sprite;
        }
    }

    /// <summary>The render size for a screen: unchanged up to the cap, else the cap high and the width kept in proportion (halves to even).</summary>
    public static (int Width, int Height) scaledSize(int screenWidth, int screenHeight, int maxHeight)
    {
        if (screenHeight <= maxHeight)
        {
            return (screenWidth, screenHeight);
        }
        return ((int)Math.Round(maxHeight * screenWidth / (double)screenHeight, MidpointRounding.ToEven), maxHeight);
    }
}
