using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// The bot body's animator shape, shared by every bot: base layer (movement), layer 1 (fire per gun type,
/// grenade throw, reload), layer 2 (hit reactions).
/// </summary>
public static class BotAnimatorController
{
    static AnimatorController? shared;

    public static AnimatorController Shared => shared ??= Build();

    static AnimatorController Build()
    {
        var c = BodyAnimatorShape.WithMovement("Bot");
        c.AddParameter("Crouch", AnimatorControllerParameterType.Bool)
         .AddParameter("UpperState", AnimatorControllerParameterType.Int)
         .AddParameter("GunType", AnimatorControllerParameterType.Int);
        c.AddLayer("Base").AddState("Move", 1f, loop: true);
        var upper = c.AddLayer("Upper").AddState("EmptyUpper", 1f, loop: true).AddState("Reload", 2f);
        // "Fire" + the gun type's name; the grenade throw is "FireGrenade".
        foreach (var type in Enum.GetNames<GunType>()) upper.AddState("Fire" + type, 0.2f);
        BodyAnimatorShape.AddHitsLayer(c);
        return c;
    }
}
