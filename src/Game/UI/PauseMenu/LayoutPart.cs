namespace TARQ.Runtime.UI;

/// <summary>The parts of the pause menu that can be shown separately.</summary>
[Flags]
public enum LayoutPart { Header = 1, Body = 2, Footer = 4 }
