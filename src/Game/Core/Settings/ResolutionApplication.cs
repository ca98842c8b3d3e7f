namespace TARQ.Runtime;

/// <summary>What the apply step does with the window's size and mode.</summary>
public enum ResolutionApplication
{
    NoApply = 0,
    /// <summary>Keep the current size; apply the stored display mode.</summary>
    ApplyCurrent = 1,
    /// <summary>The stored resolution and display mode.</summary>
    ApplyUserSelected = 2,
}
