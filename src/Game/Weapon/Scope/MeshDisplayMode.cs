namespace TARQ.Addon.ScopeWox;

/// <summary>How the scope set-up shows its models in the editor; not read while playing.</summary>
public enum MeshDisplayMode
{
    None = 0,
    SwapOnAim = 1,
    ShowAlways = 2,
}
