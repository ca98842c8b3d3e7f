namespace TARQ.Runtime;

/// <summary>One registration of the event router: a custom-event code and its handler.</summary>
public sealed record VelorEventsCallbacks(byte Code, Action<Dictionary<string, object?>> Callback);
