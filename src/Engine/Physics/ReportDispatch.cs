/*
 * Delivers trigger, collision and controller reports to the handler components of game objects. A
 * report reaches one side only, self, so the other collider needs a call of its own with the roles
 * exchanged. Handlers run one at a time, each inside its own try, so one that throws is logged and
 * the rest are still called. Whether a component is live is asked just before its call, so a
 * handler switched off by an earlier one in the same round is passed over.
 */
namespace Engine;

/// <summary>Calls the report interfaces on the behaviours of a collider's object and of its rigid body's object.</summary>
internal static class ReportDispatch
{
    public static void TriggerEnter(Collider self, Collider other)
    {
        Each(self.gameObject, other, static (h, o) => h.OnTriggerEnter(o));
        // For a collider on a child of the body's object, both objects hear of it; the comparison
        // prevents a second report when they are the same. The owner is read after the first
        // round, so a collider detached by a handler there reports no further.
        if (self.owner is { } rb && rb.gameObject != self.gameObject) Each(rb.gameObject, other, static (h, o) => h.OnTriggerEnter(o));
    }

    public static void TriggerExit(Collider self, Collider other)
    {
        Each(self.gameObject, other, static (h, o) => h.OnTriggerExit(o));
        if (self.owner is { } rb && rb.gameObject != self.gameObject) Each(rb.gameObject, other, static (h, o) => h.OnTriggerExit(o));
    }

    public static void CollisionEnter(Collider self, in Collision collision)
    {
        CollisionOn(self.gameObject, collision);
        if (self.owner is { } rb && rb.gameObject != self.gameObject) CollisionOn(rb.gameObject, collision);
    }

    /// <summary>The controller's object's handlers from its <paramref name="from"/>th component on.</summary>
    public static void ControllerHit(CharacterController controller, in ControllerColliderHit hit, int from = 0)
    {
        var list = controller.gameObject.components;
        // Starting past 0 lets a caller go on after components it has already dealt with.
        for (int i = from; i < list.Count; i++)
            if (list[i] is IControllerColliderHitHandler h) ControllerHit(controller, h, hit);
    }

    /// <summary>One handler of the controller's object, if it is live; what it throws is logged.</summary>
    internal static void ControllerHit(CharacterController controller, IControllerColliderHitHandler handler, in ControllerColliderHit hit)
    {
        // The handler must be a Component: the cast stands outside the try, so any other type
        // would throw to the caller.
        var c = (Component)handler;
        if (!Live(c)) return;
        try { handler.OnControllerColliderHit(hit); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnControllerColliderHit on {controller.name}"); }
    }

    static void Each(GameObject go, Collider other, Action<ITriggerHandler, Collider> call)
    {
        // Walked by index with the count read anew each turn, since handlers may add or remove
        // components, which would break a List enumerator.
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ITriggerHandler h || !Live(list[i])) continue;
            try { call(h, other); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} trigger report on {go.name}"); }
        }
    }

    static void CollisionOn(GameObject go, in Collision collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionHandler h || !Live(list[i])) continue;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name}.OnCollisionEnter on {go.name}"); }
        }
    }

    // Reports go to enabled behaviours of live objects only.
    internal static bool Live(Component c) => c.IsAlive && c is Behaviour { isActiveAndEnabled: true };
}
