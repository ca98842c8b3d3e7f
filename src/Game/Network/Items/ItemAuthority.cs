namespace TARQ.Runtime;

/// <summary>Who may switch or destroy a network item.</summary>
public enum ItemAuthority : byte { All = 0, CreatorOnly = 1, MasterClientOnly = 2 }
