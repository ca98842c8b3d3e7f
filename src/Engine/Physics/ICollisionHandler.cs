namespace Engine;

/// <summary>Implemented by behaviours that want collision-enter reports for colliders on their object or rigid body.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
