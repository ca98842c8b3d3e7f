namespace TARQ.Runtime;

/// <summary>
/// The scene's ground-weapon manager as the gun manager drops weapons through it. The ground weapons answer it;
/// until they exist a drop is skipped with a warning.
/// </summary>
public interface IGunPickUpManager
{
    void ThrowGun(ThrowData data);
}
