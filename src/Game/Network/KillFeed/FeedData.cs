namespace TARQ.Runtime;

/// <summary>One kill as the health of a player or bot reports it to the kill feed.</summary>
public sealed class FeedData
{
    /// <summary>The killer.</summary>
    public string LeftText = "";
    public string CenterText = "";
    /// <summary>The one killed.</summary>
    public string RightText = "";
    /// <summary>The killer's team.</summary>
    public Team Team;
    /// <summary>Extra values; a kill carries "gunid" (int) and "headshot" (bool).</summary>
    public Dictionary<string, object?>? Data;

    public FeedData AddData(string key, object? value)
    {
        (Data ??= new Dictionary<string, object?>())[key] = value;
        return this;
    }
}
