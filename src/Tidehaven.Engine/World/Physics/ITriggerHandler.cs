namespace Tidehaven.Engine;

/// <summary>
/// Implemented by components that hear trigger overlaps of the colliders on their object (or of the colliders of
/// their rigid body). Called in the physics step: enter on the first step two colliders overlap, stay on each
/// later step, exit on the first step they no longer do (or one of them is disabled or destroyed).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
