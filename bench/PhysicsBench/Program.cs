/*
 * Prepares 1,000 seeded origins and directions, then runs 20 warm-up and 200 measured frames of
 * queries over them. One stopwatch is restarted for the rays and again for the sphere casts, so
 * each kind gets its own total. Returns 1 without measuring when the map cannot be built.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

// Query cost against the arena: each frame casts 1,000 rays and 100 sphere casts from random points inside
// the map in random directions, as a busy match would (bullets, line-of-sight checks, grenades).
const int RaysPerFrame = 1000, SpheresPerFrame = 100, WarmupFrames = 20, Frames = 200;

using var host = EngineHost.ForTests();
if (MapBuilder.TryBuild("arena") is not { } map)
{
    Console.Error.WriteLine("arena map not found under " + ContentPaths.Maps);
    return 1;
}
// No host frame runs in this bench, so the new map's transforms are synced explicitly before the
// first query.
Physics.SyncTransforms();

var random = new Random(7);
var bounds = map.bounds;
var origins = new Vector3[RaysPerFrame];
var directions = new Vector3[RaysPerFrame];
for (int i = 0; i < RaysPerFrame; i++)
{
    // Origins keep 2 units inside the map's X and Z bounds.
    origins[i] = new Vector3(Lerp(bounds.min.X + 2, bounds.max.X - 2), Lerp(0.5f, 8f), Lerp(bounds.min.Z + 2, bounds.max.Z - 2));
    directions[i] = Vector3.Normalize(new Vector3(Lerp(-1, 1), Lerp(-0.5f, 0.3f), Lerp(-1, 1)));
}

long rayTicks = 0, sphereTicks = 0, allocated = 0;
int hits = 0;
var clock = new Stopwatch();
for (int frame = 0; frame < WarmupFrames + Frames; frame++)
{
    bool measured = frame >= WarmupFrames;
    long before = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    // Adding `frame` changes the pairing without drawing random numbers in the timed loop: in
    // frame 20, origin 0 goes with direction 20.
    for (int i = 0; i < RaysPerFrame; i++)
        if (Physics.Raycast(origins[i], directions[(i + frame) % RaysPerFrame], out var hit, 120f)) hits += hit.distance > 0f ? 1 : 0;
    clock.Stop();
    if (measured) rayTicks += clock.ElapsedTicks;
    clock.Restart();
    // The steps of 7 and 13 spread the casts over the arrays: cast 99 in frame 219 uses origin 693
    // and direction 1,506 % 1,000 = 506.
    for (int i = 0; i < SpheresPerFrame; i++)
        if (Physics.SphereCast(origins[i * 7 % RaysPerFrame], 0.3f, directions[(i * 13 + frame) % RaysPerFrame], out var hit, 60f)) hits += hit.distance > 0f ? 1 : 0;
    clock.Stop();
    if (measured)
    {
        sphereTicks += clock.ElapsedTicks;
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

double nsPerTick = 1e9 / Stopwatch.Frequency;
Console.WriteLine($"ray-ns: {rayTicks * nsPerTick / (Frames * (double)RaysPerFrame):F0}");
Console.WriteLine($"spherecast-ns: {sphereTicks * nsPerTick / (Frames * (double)SpheresPerFrame):F0}");
// This is the total over the 200 measured frames, not a figure per query.
Console.WriteLine($"query-alloc-bytes: {allocated}");
Console.WriteLine($"colliders: {map.GetComponentsInChildren<Collider>().Length}");
Console.WriteLine($"hits: {hits}");
return 0;

// Each call draws the next number from `random`, so adding or reordering calls changes the origins
// and directions that follow.
float Lerp(float a, float b) => a + (b - a) * random.NextSingle();
