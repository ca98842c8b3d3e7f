namespace TARQ.Runtime;

/// <summary>A ground weapon the local player takes: its shared object name, which weapon and what it carries.</summary>
public readonly record struct PickUpData(string Identifier, int GunID, AmmoInformation Ammunition);
