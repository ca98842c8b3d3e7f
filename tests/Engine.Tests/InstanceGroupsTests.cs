/*
 * Checks how renderers are sorted into instanced groups and singles, using a backend that records
 * instead of drawing. Each test installs the backend, builds renderers and then a camera, and runs
 * one frame. That frame reaches DrawCamera, which gathers the pass and copies the result into
 * lists for the test to read. The backend must be installed before the frame, or nothing is
 * recorded.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class InstanceGroupsTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public InstanceGroupsTests() => Screen.Display = new NullDisplay(800, 600);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Results are copied out during DrawCamera, while the groups still describe that pass.
    /// BeginFrame empties the lists; several cameras in one frame would add to the same lists.
    /// </summary>
    sealed class GatheringBackend : IRenderBackend
    {
        public readonly InstanceGroups Groups = new();
        public readonly List<(string Mesh, string Material, int Count)> Seen = new();
        public readonly List<string> Singles = new();
        public readonly List<InstanceGroups.Instance> Instances = new();
        public void BeginFrame() { Seen.Clear(); Singles.Clear(); Instances.Clear(); }
        public void DrawCamera(CameraPass pass)
        {
            Groups.Gather(pass);
            // A group of one is left out of Seen, as its renderer is expected among the singles.
            for (int g = 0; g < Groups.Count; g++)
                if (Groups.CountOf(g) >= 2) Seen.Add((Groups.MeshOf(g).name, Groups.MaterialOf(g).name, Groups.CountOf(g)));
            Singles.AddRange(Groups.Singles.Select(r => r.name));
            foreach (var i in Groups.Instances) Instances.Add(i);
        }
        public void DrawScreen(DrawList2D list) { }
        public void EndFrame() { }
    }

    static MeshRenderer Solid(PrimitiveType type, string name, Material material, Vector3 at)
    {
        var go = Primitive.Create(type, name, material);
        go.transform.position = at;
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_a_material_are_one_group_and_the_rest_stay_single()
    {
        var backend = new GatheringBackend();
        RenderSystem.Install(backend);
        var cloth = new Material(Color.red) { name = "Cloth" };
        var skin = new Material(Color.white) { name = "Skin" };
        for (int i = 0; i < 3; i++) Solid(PrimitiveType.Box, $"Torso {i}", cloth, new Vector3(i, 0f, 5f));
        Solid(PrimitiveType.Box, "Head", skin, new Vector3(0f, 2f, 5f));
        Solid(PrimitiveType.Quad, "Flag A", cloth, new Vector3(1f, 2f, 5f));
        Solid(PrimitiveType.Quad, "Flag B", cloth, new Vector3(2f, 2f, 5f));
        new GameObject("Camera").AddComponent<Camera>();

        host.Frame();
        // Head uses the same box mesh but another material, so the count is 3 and not 4.
        Assert.Equal([(PrimitiveMeshes.Get(PrimitiveType.Box).name, "Cloth", 3)], backend.Seen);
        // Flat quads are drawn from both sides, one by one.
        Assert.Equal(["Flag A", "Flag B", "Head"], backend.Singles.Order());
        // Only the three grouped boxes have instances, in the order they were created.
        Assert.Equal([0f, 1f, 2f], backend.Instances.Select(i => i.model.Translation.X));
    }

    [Fact]
    public void A_far_and_a_near_copy_of_a_round_part_draw_different_meshes_and_do_not_share_a_group()
    {
        var backend = new GatheringBackend();
        RenderSystem.Install(backend);
        var cloth = new Material(Color.red) { name = "Cloth" };
        Solid(PrimitiveType.Capsule, "Near", cloth, new Vector3(0f, 0f, 2f));
        Solid(PrimitiveType.Capsule, "Far A", cloth, new Vector3(-1f, 0f, 200f));
        Solid(PrimitiveType.Capsule, "Far B", cloth, new Vector3(1f, 0f, 200f));
        new GameObject("Camera").AddComponent<Camera>();

        host.Frame();
        // At 200 units the capsules use the low-detail mesh. The near one has the same material
        // but another mesh, so it cannot join them.
        Assert.Equal([(PrimitiveMeshes.Get(PrimitiveType.Capsule, MeshDetail.Low).name, "Cloth", 2)], backend.Seen);
        Assert.Equal(["Near"], backend.Singles);
    }

    [Fact]
    public void An_instance_turns_normals_so_they_stay_square_to_a_stretched_and_turned_surface()
    {
        var backend = new GatheringBackend();
        RenderSystem.Install(backend);
        var cloth = new Material(Color.red) { name = "Cloth" };
        // Two copies are needed: a lone renderer would be a single and leave Instances empty.
        foreach (var x in new[] { -1f, 1f })
        {
            var r = Solid(PrimitiveType.Box, "Limb", cloth, new Vector3(x, 0f, 5f));
            r.transform.rotation = Quaternion.Euler(30f, 45f, 10f);
            // Uneven scale is what makes normals hard. Scaled like a position, (1, 1, 0) becomes
            // (0.2, 1.5, 0) and its dot product with the scaled edge (0.2, -1.5, 0) is -2.21.
            // Dividing by the scale gives (5, 0.667, 0), and the product is 0.
            r.meshScale = new Vector3(0.2f, 1.5f, 0.4f);
        }
        new GameObject("Camera").AddComponent<Camera>();

        host.Frame();
        var i = backend.Instances[0];
        // A slanted face of the unit box: its normal and two directions along it.
        var normal = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var along1 = new Vector3(1f, -1f, 0f);
        var along2 = Vector3.UnitZ;
        // The three vectors act as the columns of the normal matrix, each weighted by one
        // component of the normal.
        var n = i.normal0 * normal.X + i.normal1 * normal.Y + i.normal2 * normal.Z;
        Assert.Equal(0f, Vector3.Dot(n, Vector3.TransformNormal(along1, i.model)), 4);
        Assert.Equal(0f, Vector3.Dot(n, Vector3.TransformNormal(along2, i.model)), 4);
        // A zero or inward normal would also pass the two checks above; this one rules both out.
        Assert.True(Vector3.Dot(n, Vector3.TransformNormal(normal, i.model)) > 0f);
    }
}
