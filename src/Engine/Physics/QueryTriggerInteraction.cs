namespace Engine;

/// <summary>Whether a query reports trigger colliders. UseGlobal follows <see cref="Physics.queriesHitTriggers"/> (off by default).</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
