using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>A name plate over a team-mate; <see cref="BlockDraw"/> hides every plate at once (scope, cinematics).</summary>
public abstract class zq_NamePlateBase : zq_Behaviour
{
    public static bool BlockDraw;

    public string PlayerName { get; protected set; } = "";

    public abstract void SetName(string name);

    public abstract void SetActive(bool active);
}
