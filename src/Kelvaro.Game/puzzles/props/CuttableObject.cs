using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>A prop the sword cuts. So far only its identity: chasing enemies steer around cuttable props.</summary>
public class CuttableObject : BaseBehavior
{
}
