namespace Engine;

/// <summary>
/// Implemented by behaviours that want trigger reports for colliders on their object (or on the children of
/// their rigid body). Both methods have empty defaults, so a class implements only what it needs.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
