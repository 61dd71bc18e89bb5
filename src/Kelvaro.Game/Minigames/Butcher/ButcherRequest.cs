namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>An open request and the card that shows it.</summary>
public sealed record ButcherRequest(RequestData data, RequestBehaviour? card);
