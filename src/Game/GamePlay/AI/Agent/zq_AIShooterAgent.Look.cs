using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

// Where the bot looks, and turning toward it (master only; the stream carries the result).
public sealed partial class zq_AIShooterAgent
{
    /// <summary>Sets the look mode; looking at the target is refused while following the path to a target out of sight.</summary>
    public void SetLookAtState(AILookAt mode)
    {
        if (mode == AILookAt.Target && LookingAt == AILookAt.PathToTarget && ObstacleBetweenTarget) return;
        LookingAt = mode;
        forceUpdateRotation = true;
    }

    Vector3 PathLookPoint()
    {
        var here = m_Transform.position;
        if (agent is { } nav && nav && nav.corners is { Count: > 0 } corners)
        {
            var corner = corners.Count > 1 ? corners[1] : corners[0];
            return new Vector3(corner.X, here.Y + 0.2f, corner.Z);
        }
        return here + m_Transform.forward * 10f + Vector3.UnitY * 0.2f;
    }

    // The turn toward localRotation, worked out again only when those angles change (they do now and then).
    Vector3 wantedAngles = new(float.NaN);
    Quaternion wantedRotation;

    Quaternion WantedRotation()
    {
        // Compared bit for bit: a -0 angle gives other bits than a 0 one.
        if (!SameBits(wantedAngles, localRotation))
        {
            wantedAngles = localRotation;
            wantedRotation = Quaternion.Euler(localRotation.X, localRotation.Y, localRotation.Z);
        }
        return wantedRotation;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Every frame: now and then (or when asked) a new look point and yaw; the body always turns a little toward it.</summary>
    public void LookAtControl()
    {
        int every = Math.Max(1, Manager?.updateBotsLookAtEach ?? 50);
        var here = m_Transform.position;
        if (Time.frameCount % every == 0 || forceUpdateRotation)
        {
            Vector3 point;
            if (!HasTarget) point = PathLookPoint();
            else point = LookingAt switch
            {
                AILookAt.Target => TargetPosition + Vector3.UnitY * 0.22f,
                AILookAt.HitDirection => (LastHitDirection - here).LengthSquared() < 1e-6f ? here + m_Transform.forward * 10f : LastHitDirection,
                _ => PathLookPoint(),
            };
            LookAtPosition = point;
            var direction = point - here;
            if (direction.Length() <= 3f && headBoneReference is { } head && head)
            {
                point.Y = head.position.Y;
                direction = point - here;
            }
            LookAtDirection = direction;
            var flat = new Vector3(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var euler = m_Transform.eulerAngles;
                float yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
                localRotation = new Vector3(euler.X, yaw, euler.Z);
            }
            else localRotation = m_Transform.eulerAngles;
            forceUpdateRotation = false;
        }
        var wanted = WantedRotation();
        m_Transform.rotation = Quaternion.Slerp(m_Transform.rotation, wanted, Math.Clamp(Soldier.rotationSmoothing * Time.deltaTime, 0f, 1f));
    }
}
