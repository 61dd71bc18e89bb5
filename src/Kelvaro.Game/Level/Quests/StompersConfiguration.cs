using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Quests;

/// <summary>One wave of stomper timings: one entry per stomper of the controller, in the same order.</summary>
[ContentType("StompersConfiguration")]
public sealed class StompersConfiguration
{
    public StomperConfiguration[] stompersConfiguration = [];
}
