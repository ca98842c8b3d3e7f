namespace Engine;

// A check for changes meant to leave the simulation as it was: with PHYSICS_FINGERPRINT set to a file path, every fixed
// step appends one line hashing every owned body's pose, velocities, motion and counts, and every collider's place,
// bounds, registration and group standing, so two builds' files can be compared line by line. Bodies and colliders
// are summed in any order; the physics library's own pair table and contact order are left out (its pair hashing
// differs from process to process). Unset, it costs one test a step.
internal sealed partial class PhysicsSystem
{
    static readonly string? fingerprintPath = Environment.GetEnvironmentVariable("PHYSICS_FINGERPRINT");
    static StreamWriter? fingerprint;
    int fingerprintSteps;

    void RecordFingerprint()
    {
        if (fingerprintPath is null) return;
        if (fingerprint is null)
        {
            var writer = fingerprint = new StreamWriter(fingerprintPath);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => writer.Flush();
        }
        ulong bodySum = 0, colliderSum = 0;
        int owned = 0, awake = 0;
        foreach (var b in sim.RigidBodies)
        {
            if (b.Tag is null) continue;
            owned++;
            if (b.IsActive) awake++;
            ref var d = ref b.Data;
            ulong h = Mix(Bits(d.Position.X) ^ (Bits(d.Position.Y) << 21) ^ (Bits(d.Position.Z) << 42));
            h = Mix(h ^ Bits(d.Velocity.X) ^ (Bits(d.Velocity.Y) << 21) ^ (Bits(d.Velocity.Z) << 42));
            h = Mix(h ^ Bits(d.AngularVelocity.X) ^ (Bits(d.AngularVelocity.Y) << 21) ^ (Bits(d.AngularVelocity.Z) << 42));
            h = Mix(h ^ Bits(d.Orientation.X) ^ (Bits(d.Orientation.Y) << 21) ^ (Bits(d.Orientation.Z) << 42) ^ (Bits(d.Orientation.W) << 7));
            h = Mix(h ^ (ulong)b.MotionType ^ (b.IsActive ? 8UL : 0) ^ ((ulong)b.Shapes.Count << 8) ^ ((ulong)b.Contacts.Count << 20));
            bodySum += h;
        }
        foreach (var c in colliders)
        {
            // A group's member not placed yet is hashed by the pose it is to be placed at (placing it here would
            // change when that happens).
            var at = c.placePending ? c.seenPosition : c.worldCenter;
            var (x, y, z) = c.placePending
                ? (c.seenRotation.X, c.seenRotation.Y, c.seenRotation.Z)
                : (c.boundsMin.X, c.boundsMin.Y, c.boundsMax.Z);
            ulong h = Mix(Bits(at.X) ^ (Bits(at.Y) << 21) ^ (Bits(at.Z) << 42));
            h = Mix(h ^ Bits(x) ^ (Bits(y) << 21) ^ (Bits(z) << 42));
            h = Mix(h ^ (ulong)(uint)c.physicsId ^ ((ulong)(uint)c.listIndex << 32));
            h = Mix(h ^ (c.outOfTree ? 1UL : 0) ^ (c.group != null ? 2UL : 0) ^ (c.owner != null ? 4UL : 0) ^ ((ulong)(uint)c.touchingPairs << 8));
            colliderSum += h;
        }
        fingerprint.WriteLine($"{fingerprintSteps++} {owned} {awake} {colliders.Count} {groups.Count} {bodySum:x16} {colliderSum:x16}");
    }

    static ulong Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        x *= 0xc4ceb9fe1a85ec53UL;
        x ^= x >> 33;
        return x;
    }
}
