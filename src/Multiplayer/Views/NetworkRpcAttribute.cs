namespace Multiplayer.Views;

/// <summary>Marks a method that remote calls may run by name (see <see cref="ReflectionRpcTarget"/>).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetworkRpcAttribute : Attribute;
