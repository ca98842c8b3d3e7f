/*
 * Bakes the arena's navigation grid once cold and five times warm, then times path queries and
 * nearest-point samples on the last grid baked. The outpost is then built in the arena's place and
 * baked once. A host frame has to run between building a map and baking it, and the query points
 * are drawn from the grid itself, so they come after the bakes.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

// Navigation figures on the arena map, printed as "name: value" lines.
const int Bakes = 5;
const int Paths = 2_000;

using var host = EngineHost.ForTests();
var info = MapBuilder.TryBuild("arena") ?? throw new InvalidOperationException("the arena map did not build");
host.Frame(); // wake the colliders

var cold = Stopwatch.StartNew();
// The first bake also pays for JIT compilation, so it is reported apart from the warm ones.
var grid = NavGrid.Bake(area: info.bounds);
double coldMs = cold.Elapsed.TotalMilliseconds;
var bakes = new double[Bakes];
for (int i = 0; i < Bakes; i++)
{
    var sw = Stopwatch.StartNew();
    grid = NavGrid.Bake(area: info.bounds);
    bakes[i] = sw.Elapsed.TotalMilliseconds;
}
// Sorting makes `bakes[5 / 2]`, index 2, the median, so one slow bake does not move the figure.
Array.Sort(bakes);

// Path queries between seeded random walkable points on the ground and the decks.
var random = new Random(7);
var points = new List<Vector3>();
// Each query takes a start and an end, so 2 * 2,000 = 4,000 points are needed. A candidate with
// nothing walkable near it is dropped and another is drawn.
while (points.Count < 2 * Paths)
{
    var p = new Vector3(random.NextSingle() * 80f - 40f, random.Next(2) * 4f, random.NextSingle() * 80f - 40f);
    if (grid.Sample(p, 1f, out var hit)) points.Add(hit.position);
}
// The queries share one list, so the allocation figure does not count a new list per path.
var corners = new List<Vector3>(64);
int complete = 0;
for (int i = 0; i < 200; i++) grid.FindPath(points[2 * i], points[2 * i + 1], corners); // warm up
long allocated = GC.GetAllocatedBytesForCurrentThread();
var watch = Stopwatch.StartNew();
for (int i = 0; i < Paths; i++)
    if (grid.FindPath(points[2 * i], points[2 * i + 1], corners) == NavPathStatus.Complete) complete++;
double pathUs = watch.Elapsed.TotalMilliseconds * 1000.0 / Paths;
double pathAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Paths;

allocated = GC.GetAllocatedBytesForCurrentThread();
watch.Restart();
// The offset is 3 units long (4 + 1 + 4 = 9, square root 3), which moves each query off a position
// known to be on the grid but stays under the 5 passed to `Sample`.
for (int i = 0; i < Paths; i++) grid.Sample(points[i] + new Vector3(2f, 1f, -2f), 5f, out _);
double sampleUs = watch.Elapsed.TotalMilliseconds * 1000.0 / Paths;
double sampleAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Paths;

// The outpost, larger, for comparison (warm), in place of the arena.
EngineObject.Destroy(info.gameObject);
host.Frame();
var outpost = MapBuilder.TryBuild("outpost") ?? throw new InvalidOperationException("the outpost map did not build");
host.Frame();
var outpostWatch = Stopwatch.StartNew();
NavGrid.Bake(area: outpost.bounds);
double outpostMs = outpostWatch.Elapsed.TotalMilliseconds;

Print("arena-bake-ms", bakes[Bakes / 2]);
Print("arena-bake-cold-ms", coldMs);
// `grid` still holds the last arena bake here, since the outpost's result was not kept.
Print("arena-cells", grid.nodeCount);
Print("outpost-bake-ms", outpostMs);
Print("path-us", pathUs);
Print("path-alloc-bytes", pathAlloc);
Print("path-complete-share", complete / (double)Paths);
Print("sample-us", sampleUs);
Print("sample-alloc-bytes", sampleAlloc);

static void Print(string name, double value) => Console.WriteLine($"{name}: {value:0.###}");
