namespace TARQ.Runtime;

/// <summary>The match information display; its banner shows at the first spawn of the scene.</summary>
public interface IMatchInfoDisplay
{
    void ShowBanner();
}
