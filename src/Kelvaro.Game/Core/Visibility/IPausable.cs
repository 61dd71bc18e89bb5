namespace Kelvaro.Game.Core.Visibility;

/// <summary>Work that visibility areas hold while the hero is away and let go on when the hero comes back.</summary>
public interface IPausable
{
    void pause();

    void resume();
}
