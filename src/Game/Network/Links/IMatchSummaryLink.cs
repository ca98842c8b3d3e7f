namespace TARQ.Runtime;

/// <summary>The end-of-match summary: it collects its data when a round finishes and shows when the match ends.</summary>
public interface IMatchSummaryLink
{
    void CollectData();

    void Show();
}
