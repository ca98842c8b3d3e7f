using System.Numerics;
using Engine;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Builds the map's car: a 1200 kg body on four wheels, tagged "Metal" like the world's vehicles, with the
/// same hierarchy on every client so that its network view gets the same scene id everywhere.
/// </summary>
public static class zq_CarTemplate
{
    public const string Tag = "Metal";
    public static readonly Vector3 BodySize = new(1.8f, 0.7f, 4.2f);
    static readonly Vector3[] Mounts = [new(-0.85f, -0.15f, 1.35f), new(0.85f, -0.15f, 1.35f), new(-0.85f, -0.15f, -1.35f), new(0.85f, -0.15f, -1.35f)];

    public static zq_CarController Build(Transform? parent, string name, Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(name) { tag = Tag };
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, rotation);
        var shell = root.AddComponent<BoxCollider>();
        shell.size = BodySize;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1200f;

        var paint = new GameObject("Model");
        paint.transform.SetParent(root.transform, false);
        var hull = paint.AddComponent<MeshRenderer>();
        hull.primitive = PrimitiveType.Box;
        hull.meshScale = BodySize;
        hull.material.color = new Color(0.75f, 0.16f, 0.12f);
        var cabin = new GameObject("Cabin");
        cabin.transform.SetParent(paint.transform, false);
        cabin.transform.localPosition = new Vector3(0f, 0.6f, -0.3f);
        var glass = cabin.AddComponent<MeshRenderer>();
        glass.primitive = PrimitiveType.Box;
        glass.meshScale = new Vector3(1.6f, 0.5f, 2f);
        glass.material.color = new Color(0.2f, 0.25f, 0.3f);

        var car = root.AddComponent<zq_CarController>();
        car.m_FullTorqueOverAllWheels = 2500f;
        car.m_ReverseTorque = 800f;
        car.m_BrakeTorque = 4000f;
        car.m_Topspeed = 80f;
        car.m_CentreOfMassOffset = new Vector3(0f, -0.3f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var mount = new GameObject($"Wheel {i}");
            mount.transform.SetParent(root.transform, false);
            mount.transform.localPosition = Mounts[i];
            car.carWheels[i] = mount.AddComponent<WheelCollider>();
            var mesh = new GameObject($"Wheel Mesh {i}");
            mesh.transform.SetParent(root.transform, false);
            mesh.transform.localPosition = Mounts[i] - Vector3.UnitY * 0.3f;
            var tyre = mesh.AddComponent<MeshRenderer>();
            tyre.primitive = PrimitiveType.Box;
            tyre.meshScale = new Vector3(0.3f, 0.8f, 0.8f);
            tyre.material.color = new Color(0.08f, 0.08f, 0.08f);
            car.m_WheelMeshes[i] = mesh.transform;
        }
        // Restart so that the settings above are the ones the car starts from.
        car.m_CurrentTorque = car.m_FullTorqueOverAllWheels * (1f - car.m_TractionControl);
        body.centerOfMass = car.m_CentreOfMassOffset;
        root.AddComponent<zq_CarInput>().enabled = false;
        return car;
    }
}
