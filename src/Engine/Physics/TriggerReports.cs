using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Trigger enter and exit, worked out after each fixed step by testing every enabled trigger against the
/// moving colliders (those on rigid bodies, and character controllers) near it. A pair that appears raises
/// enter on both sides, one that goes away raises exit. Disabling either side ends the pair without an exit;
/// destroying one raises exit on the other side at once.
/// </summary>
internal sealed class TriggerReports
{
    readonly PhysicsSystem physics;
    List<Pair> current = new(), next = new();
    PairKeySet currentKeys = new(), nextKeys = new();
    // Each trigger's pairs lie in one run of the list, in the order its candidates are met.
    List<Run> currentRuns = new(), nextRuns = new();
    // The lists below start at the size a busy match grows them to, so that they do not grow in the middle of one.
    readonly List<(Collider Collider, int Triangle)> candidates = new(256);
    readonly List<Pair> exiting = new();
    // What moved since the previous pass: first the colliders that raise reports of their own (in their order), then
    // every other collider except the members of a group out of the tree, which are found through their group's box.
    // Each is held in a struct: storing a collider itself into the list's array costs a type check per store.
    readonly List<Moved> moved = new(256);
    int movedReporterCount;
    // The bounds of those that moved at the same places, and the groups' boxes at theirs: every trigger that kept
    // still tests them all.
    Box[] movedBoxes = new Box[256], groupBoxes = new Box[64];
    // A run being put together: each pair's place in the gather's order, and where it is (an index into current,
    // or the complement of one into newPairs). runScratch holds the kept pairs (before the triggers, the reporters
    // that moved, to put them in order), foundScratch those found since.
    readonly List<(int Order, int Source)> runScratch = new(256), foundScratch = new(256);
    readonly List<Pair> newPairs = new(256);
    // Where in the list the pairs of two triggers lie, by the run of the one that is the other side: such a pair
    // counts once, in the run of whichever of the two comes first, so a trigger that keeps still may have to take
    // it over from the other's run.
    List<(int OtherRun, int Index)> currentTriggerPairs = new(), nextTriggerPairs = new();
    // The pass's pairs of two triggers as it met them, before they are put in order by run.
    readonly List<(int OtherRun, int Index)> triggerPairsMet = new();
    // Counts passes, so that a trigger can tell whether its run was made by the pass before this one.
    int pass;

    // The two sides by their slots in the physics' table (see PhysicsSystem.slots): a pair holds no reference, so
    // the pass copies and clears its lists without the runtime's bookkeeping for every stored reference.
    struct Pair
    {
        public int TriggerSlot, OtherSlot;
        public int TriggerId, OtherId;
        // Whether the other side is a trigger too (it stays one while the pair is valid): the pass indexes those
        // pairs without reading every other side.
        public bool OtherIsTrigger;
        public readonly ulong Key => PhysicsSystem.PairKey(TriggerId, OtherId);
        public readonly Collider Trigger(Collider[] slots) => slots[TriggerSlot];
        public readonly Collider Other(Collider[] slots) => slots[OtherSlot];
        // A slot freed and taken again holds another collider, with another id.
        public readonly bool Valid(Collider[] slots) => slots[TriggerSlot].physicsId == TriggerId && slots[OtherSlot].physicsId == OtherId;

        public Pair(Collider trigger, Collider other)
        {
            TriggerSlot = trigger.slot;
            OtherSlot = other.slot;
            TriggerId = trigger.physicsId;
            OtherId = other.physicsId;
            OtherIsTrigger = other.triggerIndex >= 0;
        }
    }

    readonly record struct Moved(Collider Collider);

    /// <summary>Bounds packed for a test of two boxes in a few instructions.</summary>
    readonly struct Box(Vector3 min, Vector3 max)
    {
        readonly Vector128<float> min = min.AsVector128(), max = max.AsVector128();

        // The same answer as PhysicsSystem.BoxesOverlap, NaN included (no comparison with it holds).
        public bool Touches(in Box other) => Vector128.LessThanOrEqualAll(min, other.max) && Vector128.LessThanOrEqualAll(other.min, max);
    }

    struct Run
    {
        public Collider Trigger;
        public int Start, Count;
        // The same pairs, in the same order, as the trigger's run in the pass before: no report can come of it.
        public bool Unchanged;
        // The pairs in other triggers' runs with this trigger as the other side, in the trigger pairs' list.
        public int OtherSideStart, OtherSideCount;
    }

    /// <summary>
    /// Moves on after the shape tests of every pass (of any world). A collider stamps its world geometry with it
    /// whenever that is worked out, so a pass can tell what has not moved since the previous one looked.
    /// </summary>
    internal static int Clock;
    // The clock while the previous pass tested, and what could change a pair's standing without a move.
    int testedAt = -1;
    int layerChangesSeen = -1, filterChangesSeen = -1;

    public TriggerReports(PhysicsSystem physics) => this.physics = physics;

    public void Update()
    {
        var triggers = physics.triggers;
        next.Clear();
        nextKeys.Clear();
        nextRuns.Clear();
        nextTriggerPairs.Clear();
        filtered = null;
        pass++;
        // A trigger and a collider that have both kept their geometry since the previous pass are in each other
        // or not as they were then: a parked car's triggers on the ground, a dropped gun's, bones lying in a spawn
        // volume. Unless a layer or an ignored pair changed since, which decides whether a pair counts at all.
        int unmovedUpTo = GameObject.LayerChanges == layerChangesSeen && physics.FilterChanges == filterChangesSeen ? testedAt : int.MinValue;
        testedAt = Clock;
        if (triggers.Count > 0)
        {
            bool reportersAnew = physics.CollectReporters();
            if (unmovedUpTo != int.MinValue) CollectMoved(unmovedUpTo, reportersAnew);
        }
        physics.ClearGeometryMoved();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var trigger = new TriggerState(t, physics.triggerReported[i], unmovedUpTo);
            int start = next.Count;
            bool unchanged = false;
            // A trigger that kept still starts from the pairs it had and looks only at what moved since.
            int before = trigger.Unmoved ? PreviousRun(t) : -1;
            if (before >= 0) unchanged = CarryOver(trigger, CollectionsMarshal.AsSpan(currentRuns)[before]);
            else TestCandidates(trigger);
            t.pairRun = nextRuns.Count;
            t.pairRunPass = pass;
            nextRuns.Add(new Run { Trigger = t, Start = start, Count = next.Count - start, Unchanged = unchanged });
            physics.triggerReported[i] = (t.boundsMin, t.boundsMax);
        }
        IndexTriggerPairs();
        candidates.Clear();
        moved.Clear();
        movedReporterCount = 0;
        // Before any report runs: what a report changes is looked at again in the next pass.
        if (triggers.Count > 0) physics.NoteShapesSeen();
        Interlocked.Increment(ref Clock); // worlds of parallel tests share it: it must only ever grow
        layerChangesSeen = GameObject.LayerChanges;
        filterChangesSeen = physics.FilterChanges;

        // Swap first so that reports which enable or disable colliders see a consistent state.
        (current, next) = (next, current);
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
        (currentRuns, nextRuns) = (nextRuns, currentRuns);
        (currentTriggerPairs, nextTriggerPairs) = (nextTriggerPairs, currentTriggerPairs);
        var previous = next;
        var previousKeys = nextKeys;
        var previousRuns = nextRuns;

        for (int r = 0; r < previousRuns.Count; r++)
        {
            var run = previousRuns[r];
            if (run.Trigger.pairRunPass == pass && currentRuns[run.Trigger.pairRun].Unchanged) continue;
            var pairs = CollectionsMarshal.AsSpan(previous);
            var slots = physics.slots;
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                ref readonly var p = ref pairs[i];
                if (p.Valid(slots) && !currentKeys.Contains(p.Key)) exiting.Add(p);
            }
        }
        for (int r = 0; r < currentRuns.Count; r++)
        {
            var run = currentRuns[r];
            if (run.Unchanged) continue;
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                var p = current[i];
                // A report may enable colliders, which can move the table: it is read again after each.
                if (previousKeys.Contains(p.Key) || !p.Valid(physics.slots)) continue;
                ReportDispatch.TriggerEnter(p.Trigger(physics.slots), p.Other(physics.slots));
                if (p.Valid(physics.slots)) ReportDispatch.TriggerEnter(p.Other(physics.slots), p.Trigger(physics.slots));
            }
        }
        for (int i = 0; i < exiting.Count; i++)
        {
            var p = exiting[i];
            if (!p.Valid(physics.slots)) continue;
            ReportDispatch.TriggerExit(p.Trigger(physics.slots), p.Other(physics.slots));
            if (p.Valid(physics.slots)) ReportDispatch.TriggerExit(p.Other(physics.slots), p.Trigger(physics.slots));
        }
        exiting.Clear();
    }

    /// <summary>What a pass works out once per trigger rather than for each collider in it.</summary>
    readonly struct TriggerState
    {
        public readonly Collider Trigger;
        // A trigger on a rigid body (or a controller) pairs with anything in it; any other only with the colliders
        // that raise reports of their own.
        public readonly bool ReportsItself;
        public readonly bool Unmoved, Still;
        public readonly int UnmovedUpTo;

        public TriggerState(Collider t, (Vector3 Min, Vector3 Max) reported, int unmovedUpTo)
        {
            Trigger = t;
            ReportsItself = t.ReportsTriggers;
            Unmoved = t.geometryStamp <= unmovedUpTo;
            Still = !ReportsItself && t.boundsMin == reported.Min && t.boundsMax == reported.Max;
            UnmovedUpTo = unmovedUpTo;
        }
    }

    // Which colliders can count for the trigger being tested, worked out when it tests its first one: most triggers
    // keep still and meet nothing that moved, and test none in a pass. Nothing a pass does before its reports
    // changes them. Most triggers ignore nothing, and the spawn and out-of-bounds volumes hold every moving thing.
    Collider? filtered;
    uint collidesWith;
    bool ignoresSome;
    BoundsTest holds;

    void Filter(Collider t)
    {
        filtered = t;
        collidesWith = physics.LayersCollidingWith(t.gameObject.layer);
        ignoresSome = physics.IgnoresAny(t);
        holds = HoldsBoundsTest(t);
    }

    /// <summary>Every collider near the trigger tested (or carried over where neither side moved).</summary>
    void TestCandidates(in TriggerState trigger)
    {
        var t = trigger.Trigger;
        if (trigger.ReportsItself) physics.Gather(t.boundsMin, t.boundsMax, candidates);
        else physics.GatherReporters(t.boundsMin, t.boundsMax, candidates);
        for (int k = 0; k < candidates.Count; k++)
        {
            var (o, tri) = candidates[k];
            if (tri >= 0 || !Inside(trigger, o, out var key)) continue;
            // A pair met twice in one pass (a collider gathered twice) counts once.
            if (!nextKeys.Add(key)) continue;
            next.Add(new Pair(t, o));
        }
    }

    /// <summary>
    /// The pairs of a trigger that kept still: those of its previous run whose other side kept still too, and the
    /// colliders that moved since and touch it, tested; in the order a full gather meets them. A full gather finds
    /// a collider by its box in the tree, which holds its bounds, and every pair that counts has touching bounds:
    /// the colliders whose bounds touch the trigger's are all it needs to look at. True when the run is the same.
    /// </summary>
    bool CarryOver(in TriggerState trigger, in Run previous)
    {
        var t = trigger.Trigger;
        var found = foundScratch;
        found.Clear();
        newPairs.Clear();
        bool byRegistration = trigger.ReportsItself;
        var before = CollectionsMarshal.AsSpan(current);
        var slots = physics.slots;
        // What may have come in since, tested first (a test changes nothing): most passes find nothing, and the run is
        // then its kept pairs in their old order.
        // A pair with another trigger that kept still, met in that trigger's run. If that trigger came earlier in
        // this pass it has kept the pair in its own run already (both kept still); only one that now comes later
        // (the triggers' order changed) hands it over.
        for (int k = previous.OtherSideStart; k < previous.OtherSideStart + previous.OtherSideCount; k++)
        {
            ref readonly var p = ref before[currentTriggerPairs[k].Index];
            if (p.Other(slots) == t && p.Valid(slots) && p.Trigger(slots) is var other && other.triggerIndex > t.triggerIndex && other.geometryStamp <= trigger.UnmovedUpTo)
                AddIfInside(trigger, other, byRegistration);
        }
        var bounds = new Box(t.boundsMin, t.boundsMax);
        if (byRegistration)
        {
            var all = CollectionsMarshal.AsSpan(moved);
            var boxes = movedBoxes.AsSpan(0, all.Length);
            for (int k = 0; k < boxes.Length; k++)
                if (bounds.Touches(boxes[k])) AddIfInsideBounds(trigger, all[k].Collider, byRegistration);
            var groups = physics.Groups;
            var held = groupBoxes.AsSpan(0, groups.Count);
            for (int g = 0; g < held.Length; g++)
            {
                if (!bounds.Touches(held[g])) continue;
                var members = groups[g].members;
                // Every member that moved, also one back in the tree since: it moved while out of it, inside the box.
                // (One that moved in the tree is listed as well, and counts once.)
                for (int k = 0; k < members.Count; k++)
                {
                    var m = members[k];
                    if (m.geometryStamp <= trigger.UnmovedUpTo) continue;
                    m.PlacePending();
                    AddIfInside(trigger, m, byRegistration);
                }
            }
        }
        else
        {
            var reporters = CollectionsMarshal.AsSpan(moved)[..movedReporterCount];
            var boxes = movedBoxes.AsSpan(0, reporters.Length);
            for (int k = 0; k < boxes.Length; k++)
                if (bounds.Touches(boxes[k])) AddIfInsideBounds(trigger, reporters[k].Collider, byRegistration);
        }
        var had = before.Slice(previous.Start, previous.Count);
        if (found.Count == 0) return KeepRun(had, slots, trigger.UnmovedUpTo);
        // Most often what was found is what moved inside and is still there (bodies in a big volume): the run is then
        // the same pairs in the same order, kept as they are instead of being taken apart and put together again.
        if (FoundOnlyWhatMovedInside(had, slots, trigger.UnmovedUpTo, byRegistration)) return KeepWhole(had);
        // The pairs kept come first, then those found, as they were met; then all in the order a gather meets them.
        var run = runScratch;
        run.Clear();
        for (int k = previous.Start; k < previous.Start + previous.Count; k++)
        {
            ref readonly var p = ref before[k];
            if (p.Valid(slots) && p.Other(slots) is var other && other.geometryStamp <= trigger.UnmovedUpTo) run.Add((OrderOf(other, byRegistration), k));
        }
        MergeFound(run, found);
        var foundPairs = CollectionsMarshal.AsSpan(newPairs);
        int start = next.Count, added = 0;
        for (int k = 0; k < run.Count; k++)
        {
            int from = run[k].Source;
            ref readonly var p = ref from >= 0 ? ref before[from] : ref foundPairs[~from];
            if (!nextKeys.Add(p.Key)) continue;
            next.Add(p);
            added++;
        }
        if (added != previous.Count) return false;
        // Colliders that moved and are still in it, met again in their places: the same pairs as before.
        var made = CollectionsMarshal.AsSpan(next).Slice(start, added);
        for (int k = 0; k < made.Length; k++)
            if (made[k].TriggerId != had[k].TriggerId || made[k].OtherId != had[k].OtherId) return false;
        return true;
    }

    /// <summary>
    /// Whether the run the pairs kept and found make up is the one the trigger had: every pair still valid and in the
    /// order a gather meets them now, each one found (no trigger: a pair of two may lie in the other's run) already
    /// among them, and every pair whose other side moved found again. The pairs found are then the ones the run holds
    /// for those colliders, to the bit, and merging them in would put together the same run.
    /// </summary>
    bool FoundOnlyWhatMovedInside(ReadOnlySpan<Pair> had, Collider[] slots, int unmovedUpTo, bool byRegistration)
    {
        var found = CollectionsMarshal.AsSpan(foundScratch);
        var pairs = CollectionsMarshal.AsSpan(newPairs);
        int distinct = 0;
        for (int k = 0; k < found.Length; k++)
        {
            ref readonly var p = ref pairs[~found[k].Source];
            if (p.OtherIsTrigger || !currentKeys.Contains(p.Key)) return false;
            // A collider can be met twice (listed as moved on two counts); it counts once, as the merge keeps it once.
            bool again = false;
            for (int j = 0; j < k && !again; j++) again = pairs[~found[j].Source].OtherId == p.OtherId;
            if (!again) distinct++;
        }
        int moved = 0, last = int.MinValue;
        for (int k = 0; k < had.Length; k++)
        {
            ref readonly var p = ref had[k];
            if (!p.Valid(slots)) return false;
            var other = p.Other(slots);
            int order = OrderOf(other, byRegistration);
            if (order <= last) return false;
            last = order;
            if (other.geometryStamp > unmovedUpTo) moved++;
        }
        return moved == distinct;
    }

    /// <summary>The run of pairs known to be valid, in order, as the pass meets them (a pair of two triggers may be in already).</summary>
    bool KeepWhole(ReadOnlySpan<Pair> had)
    {
        bool same = true;
        for (int k = 0; k < had.Length; k++)
        {
            if (!nextKeys.Add(had[k].Key)) same = false;
            else next.Add(had[k]);
        }
        return same;
    }

    /// <summary>
    /// The run of a trigger that kept still and found nothing new: its pairs whose other side kept still, in their
    /// order. True when that is all of them.
    /// </summary>
    bool KeepRun(ReadOnlySpan<Pair> had, Collider[] slots, int unmovedUpTo)
    {
        bool same = true;
        for (int k = 0; k < had.Length; k++)
        {
            ref readonly var p = ref had[k];
            if (!p.Valid(slots) || p.Other(slots).geometryStamp > unmovedUpTo || !nextKeys.Add(p.Key)) same = false;
            else next.Add(p);
        }
        return same;
    }

    void AddIfInside(in TriggerState trigger, Collider o, bool byRegistration)
    {
        var t = trigger.Trigger;
        if (PhysicsSystem.BoxesOverlap(t.boundsMin, t.boundsMax, o.boundsMin, o.boundsMax)) AddIfInsideBounds(trigger, o, byRegistration);
    }

    /// <summary>The same for a collider whose bounds touch the trigger's.</summary>
    void AddIfInsideBounds(in TriggerState trigger, Collider o, bool byRegistration)
    {
        var t = trigger.Trigger;
        if (!Inside(trigger, o, out _)) return;
        newPairs.Add(new Pair(t, o));
        foundScratch.Add((OrderOf(o, byRegistration), ~(newPairs.Count - 1)));
    }

    /// <summary>Where a full gather meets the collider: by registration in the tree, else in the reporters' list.</summary>
    static int OrderOf(Collider o, bool byRegistration) => byRegistration ? o.physicsId : o.reporterIndex;

    /// <summary>
    /// Puts the pairs found after the kept ones and orders the whole as <see cref="SortByFirst"/> would: the kept ones
    /// are nearly always in order already (a gather's order is the registration's), and the few found are merged in
    /// instead of each being carried down the whole run. Equal places keep the kept pair first, as a stable sort does.
    /// </summary>
    static void MergeFound(List<(int First, int Second)> run, List<(int First, int Second)> found)
    {
        var kept = CollectionsMarshal.AsSpan(run);
        for (int k = 1; k < kept.Length; k++)
        {
            if (kept[k - 1].First <= kept[k].First) continue;
            run.AddRange(found);
            SortByFirst(run);
            return;
        }
        SortByFirst(found);
        int i = run.Count - 1, j = found.Count - 1;
        CollectionsMarshal.SetCount(run, run.Count + found.Count);
        var all = CollectionsMarshal.AsSpan(run);
        var more = CollectionsMarshal.AsSpan(found);
        for (int w = all.Length - 1; j >= 0; w--)
            all[w] = i >= 0 && all[i].First > more[j].First ? all[i--] : more[j--];
    }

    /// <summary>Orders a short list by its first numbers (an insertion sort: no delegate, no allocation).</summary>
    static void SortByFirst(List<(int First, int Second)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].First > item.First)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>Whether the collider counts as in the trigger this pass, and the pair's key.</summary>
    bool Inside(in TriggerState trigger, Collider o, out ulong key)
    {
        key = 0;
        var t = trigger.Trigger;
        if (o == t) return false;
        if (!trigger.ReportsItself && !o.ReportsTriggers) return false;
        if (filtered != t) Filter(t);
        if ((collidesWith & (1u << (o.gameObject.layer & 31))) == 0) return false;
        if (ignoresSome && physics.GetIgnoreCollision(t, o)) return false;
        key = PhysicsSystem.PairKey(t.physicsId, o.physicsId);
        // Both kept still since the previous pass (or a sleeping body in a trigger that has not moved): in each other
        // or not as they were. Bodies lie about for seconds after a death, parked cars for good.
        return (trigger.Unmoved && o.geometryStamp <= trigger.UnmovedUpTo) || (trigger.Still && o.owner is { } body && body.IsSleeping())
            ? currentKeys.Contains(key)
            : SameBodyInside(t, o, key) || Holds(holds, t, o) || Overlap(t, o);
    }

    /// <summary>Lists the pairs of two triggers by the run of their other side, and gives each run its share.</summary>
    void IndexTriggerPairs()
    {
        var pairs = CollectionsMarshal.AsSpan(next);
        var slots = physics.slots;
        var runs = CollectionsMarshal.AsSpan(nextRuns);
        var met = triggerPairsMet;
        met.Clear();
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].OtherIsTrigger && pairs[i].Other(slots) is { pairRunPass: var seen, pairRun: var run } && seen == pass)
            {
                met.Add((run, i));
                runs[run].OtherSideCount++;
            }
        // By run, in the order met within each: what a stable sort gives, counted out instead of sorted.
        int at = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            runs[r].OtherSideStart = at;
            at += runs[r].OtherSideCount;
            runs[r].OtherSideCount = 0;
        }
        CollectionsMarshal.SetCount(nextTriggerPairs, met.Count);
        var byRun = CollectionsMarshal.AsSpan(nextTriggerPairs);
        foreach (var entry in CollectionsMarshal.AsSpan(met))
        {
            ref var run = ref runs[entry.OtherRun];
            byRun[run.OtherSideStart + run.OtherSideCount++] = entry;
        }
    }

    /// <summary>Where the trigger's run of the pass before this one lies among the runs, or -1 if it had none.</summary>
    int PreviousRun(Collider t)
    {
        if (t.pairRunPass != pass - 1 || (uint)t.pairRun >= (uint)currentRuns.Count) return -1;
        return currentRuns[t.pairRun].Trigger == t ? t.pairRun : -1;
    }

    /// <summary>Sorts what moved since the previous pass into the lists <see cref="CarryOver"/> reads.</summary>
    void CollectMoved(int unmovedUpTo, bool reportersAnew)
    {
        var reporters = physics.Reporters;
        // A list made anew may hold colliders that moved before they raised reports (an attach, a register): look at
        // them all. Otherwise every one that moved since is among those listed when they moved.
        if (reportersAnew)
        {
            for (int i = 0; i < reporters.Count; i++)
                if (reporters[i].Collider.geometryStamp > unmovedUpTo) moved.Add(new Moved(reporters[i].Collider));
        }
        else
        {
            var listed = physics.reportersMoved;
            var order = runScratch;
            order.Clear();
            for (int i = 0; i < listed.Count; i++)
            {
                var c = listed[i];
                int at = c.reporterIndex;
                if ((uint)at < (uint)reporters.Count && reporters[at].Collider == c && c.geometryStamp > unmovedUpTo) order.Add((at, i));
            }
            SortByFirst(order);
            for (int i = 0; i < order.Count; i++) moved.Add(new Moved(listed[order[i].Source]));
        }
        movedReporterCount = moved.Count;
        var others = physics.geometryMoved;
        for (int i = 0; i < others.Count; i++)
        {
            var c = others[i];
            if (c.physicsId == 0 || c.watchedBy != physics || c is MeshCollider || c.geometryStamp <= unmovedUpTo || !c.ListedWhenMoved) continue;
            moved.Add(new Moved(c));
        }
        if (movedBoxes.Length < moved.Count) movedBoxes = new Box[Math.Max(moved.Count, movedBoxes.Length * 2)];
        var all = CollectionsMarshal.AsSpan(moved);
        for (int i = 0; i < all.Length; i++) movedBoxes[i] = new Box(all[i].Collider.boundsMin, all[i].Collider.boundsMax);
        var groups = physics.Groups;
        if (groupBoxes.Length < groups.Count) groupBoxes = new Box[Math.Max(groups.Count, groupBoxes.Length * 2)];
        for (int i = 0; i < groups.Count; i++) groupBoxes[i] = new Box(groups[i].held.Min, groups[i].held.Max);
    }

    /// <summary>A collider leaves the simulation: its pairs end, with an exit on the other side if it was destroyed.</summary>
    public void Forget(Collider c, bool destroyed)
    {
        // One that is only switched off or rebuilt (a falling body's bones) comes back under a new id, which no pair
        // of its old one can match: those pairs end without an exit, and their keys are never asked for again.
        if (!destroyed) return;
        int id = c.physicsId;
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            // The ids first: they are in the pair, where the check of its two sides reads both colliders.
            if ((p.TriggerId != id && p.OtherId != id) || !p.Valid(physics.slots)) continue;
            currentKeys.Remove(p.Key);
            var other = p.TriggerId == id ? p.Other(physics.slots) : p.Trigger(physics.slots);
            if (other.IsAlive) ReportDispatch.TriggerExit(other, c);
        }
    }

    /// <summary>
    /// A trigger and a collider on one rigid body that were in each other last step and kept their places on it
    /// are still: a car's seat triggers hold parts of the car itself, and were shape-tested every step.
    /// </summary>
    bool SameBodyInside(Collider t, Collider o, ulong key) =>
        t.owner is { ShapesHeld: true } body && o.owner == body && currentKeys.Contains(key);

    enum BoundsTest { None, UprightBox, Sphere }

    /// <summary>
    /// How a trigger can tell, from a collider's bounds alone, that the collider is wholly inside it: a box that
    /// is not turned at all is its bounds, and a sphere holds every corner of them.
    /// </summary>
    static BoundsTest HoldsBoundsTest(Collider t) => t switch
    {
        BoxCollider when t.worldRotation.X == 0f && t.worldRotation.Y == 0f && t.worldRotation.Z == 0f => BoundsTest.UprightBox,
        SphereCollider => BoundsTest.Sphere,
        _ => BoundsTest.None,
    };

    /// <summary>Whether the collider's bounds lie wholly within the trigger (then its shape does too).</summary>
    static bool Holds(BoundsTest test, Collider t, Collider o)
    {
        switch (test)
        {
            case BoundsTest.UprightBox:
                return o.boundsMin.X >= t.boundsMin.X && o.boundsMin.Y >= t.boundsMin.Y && o.boundsMin.Z >= t.boundsMin.Z
                    && o.boundsMax.X <= t.boundsMax.X && o.boundsMax.Y <= t.boundsMax.Y && o.boundsMax.Z <= t.boundsMax.Z;
            case BoundsTest.Sphere:
            {
                var far = Vector3.Max(Vector3.Abs(o.boundsMin - t.worldCenter), Vector3.Abs(o.boundsMax - t.worldCenter));
                return far.LengthSquared() <= t.worldRadius * t.worldRadius;
            }
            default:
                return false;
        }
    }

    static bool Overlap(Collider a, Collider b)
    {
        if (!PhysicsSystem.BoxesOverlap(a.boundsMin, a.boundsMax, b.boundsMin, b.boundsMax)) return false;
        var sa = ConvexSupport.Of(a, -1);
        var sb = ConvexSupport.Of(b, -1);
        return NarrowPhase.Overlap(sa, sb, sa.Orientation, sb.Orientation, sa.Position, sb.Position);
    }
}
