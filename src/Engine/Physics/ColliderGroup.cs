namespace Engine;

/// <summary>
/// Makes the colliders under this object that have no rigid body (a character's hit boxes on its animated bones)
/// move as one unit. The simulation's tree then holds one box for all of them, with some slack, and moves it only
/// when one of them leaves it, instead of a box for each that moves every frame. A query that reaches the box
/// tests the colliders themselves, so it answers as it would with a box for each. While a moving rigid body comes
/// near enough to touch one of them, they are in the tree one by one again and make contacts as any collider does.
/// </summary>
public sealed class ColliderGroup : Behaviour
{
    [NonCloned] internal ColliderGroupProxy? proxy;

    protected internal override void OnEnable() => PhysicsSystem.Current.AddGroup(this);

    protected internal override void OnDisable()
    {
        if (World.HasCurrent) PhysicsSystem.Current.RemoveGroup(this);
    }
}
