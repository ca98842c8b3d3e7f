/*
 * Selects whether zq_DamageArea hurts once per entry or keeps repeating.
 */
namespace TARQ.Runtime;

public enum AreaType { Repeting = 0, OneTime = 1 }
