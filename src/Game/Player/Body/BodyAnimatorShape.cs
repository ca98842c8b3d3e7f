using Engine;

namespace TARQ.Runtime;

/// <summary>
/// What every body's animator shares, a player's or a bot's: the movement parameters the body drives and the
/// hit-reaction layer. Each controller adds its own upper-body parameters and states between the two.
/// </summary>
public static class BodyAnimatorShape
{
    /// <summary>A controller with the movement parameters (body state, direction, speed, turn, grounded).</summary>
    public static AnimatorController WithMovement(string name)
    {
        var c = new AnimatorController { name = name };
        c.AddParameter("BodyState", AnimatorControllerParameterType.Int)
         .AddParameter("Vertical", AnimatorControllerParameterType.Float)
         .AddParameter("Horizontal", AnimatorControllerParameterType.Float)
         .AddParameter("Speed", AnimatorControllerParameterType.Float)
         .AddParameter("Turn", AnimatorControllerParameterType.Float)
         .AddParameter("isGround", AnimatorControllerParameterType.Bool, 1f);
        return c;
    }

    /// <summary>The last layer: the flinch to either side when the body is hit.</summary>
    public static void AddHitsLayer(AnimatorController c) =>
        c.AddLayer("Hits").AddState("Empty", 1f, loop: true).AddState("Right Hit", 0.4f).AddState("Left Hit", 0.4f);
}
