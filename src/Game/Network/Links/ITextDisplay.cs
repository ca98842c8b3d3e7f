namespace TARQ.Runtime;

/// <summary>A text the match flow writes into (the clock's time, the countdown's number).</summary>
public interface ITextDisplay
{
    void SetText(string text);

    void SetVisible(bool visible);
}
