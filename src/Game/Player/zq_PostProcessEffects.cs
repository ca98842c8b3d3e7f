using Engine;

namespace TARQ.Runtime;

/// <summary>Marks the object that holds the scene's post-processing; nothing more.</summary>
public sealed class zq_PostProcessEffects : Component;
