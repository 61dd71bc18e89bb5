namespace Kelvaro.Game.Players;

/// <summary>A level object that reacts when a sword attachable touches it.</summary>
public interface IAttachableObjectReceiver
{
    void attachableObjectColliderEnter(IAttachableObject attachableObject);
}
