namespace Engine.UI;

/// <summary>What a graphic inherits from above while the canvas is drawn: the groups' alpha and the mask rectangle.</summary>
public readonly struct UIDrawState(float alpha, Rect clip, bool clipped)
{
    public readonly float alpha = alpha;
    public readonly Rect clip = clip;
    public readonly bool clipped = clipped;
}
