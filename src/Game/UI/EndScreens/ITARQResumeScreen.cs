namespace TARQ.Runtime.UI;

/// <summary>The end-of-match summary as the match clock drives it.</summary>
public interface ITARQResumeScreen
{
    void CollectData();

    void Show();
}
