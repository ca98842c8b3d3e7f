/*
 * Times one pass of the manager's own `Update` over 10,000 `Spinner` components, then whole host
 * frames, then the bytes allocated per frame. The objects are built and 200 frames run before
 * anything is measured, and the manager must exist before the manager pass can be called on it.
 */
using System.Diagnostics;
using Engine;
using TARQ.Internal;

// Frame-pass figures for the engine core, printed as "name: value" lines.
const int Components = 10_000;
const int Frames = 2_000;

using var host = EngineHost.ForTests();
var manager = new GameObject("Manager").AddComponent<zq_UpdateManager>();
for (int i = 0; i < Components; i++) new GameObject("C" + i).AddComponent<Spinner>();
for (int i = 0; i < Components; i++) new GameObject("E" + i).AddComponent<EngineSpinner>();
host.RunFrames(200); // wake, start, warm the JIT

Print("registered-components", manager.regularUpdateArrayCount);
Print("update-pass-us", Measure(() => ManagerPass(manager), Frames) * 1e6);
// Times whole host frames, 2,000 / 4 = 500 of them, with both sets of components present.
Print("engine-update-pass-us", Measure(() => host.Frame(), Frames / 4) * 1e6);

long before = GC.GetAllocatedBytesForCurrentThread();
host.RunFrames(500);
Print("update-pass-alloc-bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0);

static double Measure(Action a, int n)
{
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) a();
    return sw.Elapsed.TotalSeconds / n;
}

static void ManagerPass(zq_UpdateManager m) => ManagerDriver.Update(m);

static void Print(string name, double value) => Console.WriteLine($"{name}: {value:0.###}");

sealed class Spinner : zq_Behaviour
{
    public float Angle;
    public override void OnUpdate() => Angle += 1f;
}

sealed class EngineSpinner : Behaviour
{
    public float Angle;
    protected override void Update() => Angle += 1f;
}

static class ManagerDriver
{
    /// <summary>
    /// `Update` is not public, so reflection finds it once and binds it as an open delegate whose
    /// argument becomes `this`. Each timed pass then costs a delegate call instead of a reflective
    /// invoke. Renaming `Update` or making it public would make the lookup return null and the
    /// binding throw.
    /// </summary>
    static readonly Action<zq_UpdateManager> update = (Action<zq_UpdateManager>)Delegate.CreateDelegate(
        typeof(Action<zq_UpdateManager>),
        typeof(zq_UpdateManager).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);

    public static void Update(zq_UpdateManager m) => update(m);
}
