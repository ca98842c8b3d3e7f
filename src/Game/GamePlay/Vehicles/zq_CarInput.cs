using System.Numerics;
using TARQ.Internal;
using TARQ.InputManager;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Feeds the car from the keys (or the touch controls on mobile) while the local player drives: forward is
/// throttle and foot brake at once, the jump action is the hand brake.
/// </summary>
public class zq_CarInput : zq_Behaviour
{
    public zq_CarController? car;
    public float horizontal, vertical, handBrake;

    protected override void OnEnable()
    {
        base.OnEnable();
        car ??= GetComponent<zq_CarController>();
        zq_TouchHelper.OnVehicleDirection += OnTouchDirection;
    }

    protected override void OnDisable()
    {
        zq_TouchHelper.OnVehicleDirection -= OnTouchDirection;
        horizontal = vertical = handBrake = 0f;
        base.OnDisable();
    }

    void OnTouchDirection(Vector2 direction)
    {
        if (!zq_UtilityHelper.isMobile) return;
        horizontal = direction.X;
        vertical = direction.Y;
    }

    public override void OnFixedUpdate()
    {
        if (!zq_UtilityHelper.isMobile)
        {
            vertical = zq_GameInput.Vertical;
            horizontal = zq_GameInput.Horizontal;
            handBrake = zq_GameInput.Jump(GameInputType.Hold) ? 1f : 0f;
        }
        else handBrake = 0f;
        car?.Move(horizontal, vertical, vertical, handBrake, false);
    }
}
