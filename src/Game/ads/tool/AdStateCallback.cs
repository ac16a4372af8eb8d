namespace Ad.Tool;

/// <summary>Hears every state change of one ad request, on the main thread.</summary>
public delegate void AdStateCallback(AdState state);
