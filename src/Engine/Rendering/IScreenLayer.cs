namespace Engine;

/// <summary>
/// A retained 2D layer drawn after the immediate pass, lowest <see cref="SortOrder"/> first (the UI toolkit
/// registers its canvases as one). Each frame the layer fills an emptied list; the backend draws it.
/// </summary>
public interface IScreenLayer
{
    int SortOrder { get; }
    void Fill(DrawList2D list);
}
