using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player body's animator shape, shared by every player: base layer (movement), layer 1 (upper body:
/// equip and fire), layer 2 (hit reactions). The lengths are the timings the body and the reload wait on.
/// </summary>
public static class PlayerAnimatorController
{
    static AnimatorController? shared;

    public static AnimatorController Shared => shared ??= Build();

    static AnimatorController Build()
    {
        var c = BodyAnimatorShape.WithMovement("Player");
        c.AddParameter("UpperState", AnimatorControllerParameterType.Int)
         .AddParameter("Move", AnimatorControllerParameterType.Int)
         .AddParameter("GunType", AnimatorControllerParameterType.Int)
         .AddParameter("ReloadSpeed", AnimatorControllerParameterType.Float, 1f);
        c.AddLayer("Base").AddState("Move", 1f, loop: true).AddState("Slide", 0.75f, loop: true).AddState("gliding-1", 1f, loop: true);
        c.AddLayer("Upper").AddState("EmptyUpper", 1f, loop: true).AddState("Equip", 0.5f)
         .AddState("RifleFire", 0.15f).AddState("PistolFire", 0.25f).AddState("BurstFire", 0.3f)
         .AddState("FireKnife", 0.6f).AddState("LauncherFire", 0.8f).AddState("Reload", 2f);
        BodyAnimatorShape.AddHitsLayer(c);
        return c;
    }
}
