namespace Engine.UI;

/// <summary>Children one below the other, top to bottom in sibling order.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
