namespace Kelvaro.Engine.Physics;

/// <summary>
/// Which contact and trigger callbacks a component's class writes itself. The listener interfaces give every callback
/// an empty body, so a class that only wants the enter leaves the other two empty; the physics step skips a side
/// whose components write none of the callbacks it is about to send, which keeps the stays of crowds of overlapping
/// colliders nearly free.
/// </summary>
[Flags]
internal enum ListenerCalls
{
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionStay = 1 << 4,
    CollisionExit = 1 << 5,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
}
