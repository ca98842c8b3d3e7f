namespace Engine.UI;

/// <summary>Children side by side, left to right in sibling order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}
