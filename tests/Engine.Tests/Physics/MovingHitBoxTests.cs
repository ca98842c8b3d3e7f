using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.PhysicsLayer;

// A living body's hit boxes move every frame and are held in the physics tree with loose bounds, put back only
// when they leave them: a shot must still find them where they are now, and never where they were.
public class MovingHitBoxTests
{
    static bool HitsBody(Mannequin body, float x) =>
        Physics.Raycast(new Vector3(x, 1.0f, -5f), Vector3.UnitZ, out var hit, 10f) && hit.collider.transform.IsChildOf(body.transform);

    [Theory]
    [InlineData(0.02f)] // a slow walk: stays inside the loose bounds for many frames
    [InlineData(0.15f)] // a sprint: leaves them every few frames
    [InlineData(1.5f)]  // a jump across: leaves them at once
    public void A_shot_finds_a_moving_body_where_it_is_and_not_where_it_was(float stepPerFrame)
    {
        using var host = EngineHost.ForTests();
        var body = Mannequin.Build(null);
        float x = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            x += stepPerFrame;
            body.transform.position = new Vector3(x, 0f, 0f);
            host.RunFrames(1, 1 / 60.0);
            Assert.True(HitsBody(body, x), $"frame {frame}: the shot through the body at x {x} missed");
            // Half a metre to the side of the hips: inside the loose bounds, outside every bone.
            Assert.False(HitsBody(body, x + 0.5f), $"frame {frame}: a shot beside the body at x {x} hit it");
            if (x >= 1.5f) Assert.False(HitsBody(body, x - 1.5f), $"frame {frame}: a shot where the body was, 1.5 m back, hit it");
        }
    }
}
