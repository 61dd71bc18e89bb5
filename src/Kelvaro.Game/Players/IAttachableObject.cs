namespace Kelvaro.Game.Players;

/// <summary>An object that rides on the sword's tip.</summary>
public interface IAttachableObject
{
    AttachableObjectType attachableType { get; }

    /// <summary>Starts riding on <paramref name="sword"/>; gives back what the sword must hold as its attachable.</summary>
    IAttachableObject? attachToSword(Sword sword);

    /// <summary>Whether the object survives a sword in that charge; one that cannot destroys itself and answers false.</summary>
    bool tryCombineWithSwordEffect(DamageEffect swordEffect);

    /// <summary>Leaves the sword; with <paramref name="destroy"/> the object is destroyed first.</summary>
    void detachFromSword(bool destroy);
}
