namespace TARQ.Tween;

/// <summary>A tween that can be played forwards or backwards by the code that shows and hides its object.</summary>
public interface ITween
{
    void StartTween();
    /// <summary>Plays the run backwards; with <paramref name="disable"/> the object hides itself at the end.</summary>
    void StartReverseTween(bool disable);
}
