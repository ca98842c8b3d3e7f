namespace TARQ.Runtime;

/// <summary>The level system's answer to "what level is the local player".</summary>
public interface ILevelLink
{
    int CurrentLevelId { get; }
}
