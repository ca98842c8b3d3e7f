using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The simulation's side of a <see cref="ColliderGroup"/>: one entry in the broad-phase tree whose box holds every
/// member with <see cref="Slack"/> to spare. It never makes contact itself; the tree only pairs it with what could
/// touch a member (a shape on a dynamic body), and each such pair notes the step it was seen in, so that the group
/// knows when its members must be in the tree one by one (open) and when they may stay out of it (closed).
/// </summary>
internal sealed class ColliderGroupProxy : IDynamicTreeProxy
{
    /// <summary>How far the held box reaches past the members, metres: a running body leaves it every few frames.</summary>
    public const float Slack = 0.5f;
    // Far enough back that counting steps from it cannot overflow.
    const int Never = -1_000_000;

    public ColliderGroup? owner;
    public readonly List<Collider> members = new();
    // Members that are not a character's bones: only those can touch another body's bones.
    public int nonBones;

    /// <summary>The group's box is in the tree (it is while the group has members).</summary>
    public bool inTree;
    /// <summary>The members are in the tree one by one, kept up to date there as any static collider.</summary>
    public bool open;
    /// <summary>The last step in which the tree held a pair of this group and something that could touch a member.</summary>
    public int nearStep = Never;
    public JBoundingBox held;
    /// <summary>Members not taken out of the tree (each is then a leaf of its own there).</summary>
    public int membersInTree;
    /// <summary>A member's transform moved, or a member may still wait to leave the tree: the next sync visits the group.</summary>
    public bool memberMoved;

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => held;

    // Whether every member is still under the group's object, as of the root of the object's tree and its count of changes.
    bool underKnown, allUnder;
    Transform? underTop;
    int underStamp;

    /// <summary>
    /// Whether every member is under the group's object: a query that leaves out that object's subtree may then
    /// pass the whole group by (a member moved out from under it is tested as any collider).
    /// </summary>
    public bool MembersUnderOwner()
    {
        var root = owner!.transform;
        var top = root.root;
        int stamp = top.TreeChanges;
        if (underKnown && underTop == top && underStamp == stamp) return allUnder;
        bool all = true;
        for (int i = 0; i < members.Count && all; i++) all = members[i].transform.IsChildOf(root);
        allUnder = all;
        underTop = top;
        underStamp = stamp;
        underKnown = true;
        return all;
    }

    public void MembersChanged() => underKnown = false;

    /// <summary>Made ready for another group.</summary>
    public void Clear()
    {
        underKnown = false;
        underTop = null;
        owner = null;
        members.Clear();
        membersInTree = 0;
        nonBones = 0;
        inTree = false;
        open = false;
        nearStep = Never;
        memberMoved = false;
    }
}
