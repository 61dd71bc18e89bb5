namespace Kelvaro.Game.Players;

/// <summary>What a sword contact with this target does to the sword's length.</summary>
#pragma warning disable CA1707 // The name joins the two contracts it belongs to, as the rest of the game spells it.
public interface IDamageTarget_SwordResult
#pragma warning restore CA1707
{
    /// <summary>The contact grows the sword a step.</summary>
    bool enableSwordGrowth();

    /// <summary>The contact shrinks the sword (asked only when growth was refused).</summary>
    bool enableSwordShrink();
}
