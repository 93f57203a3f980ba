namespace DuskHouse.Engine;

/// <summary>A hand-stepped host reached its frame limit before the awaited condition held.</summary>
public sealed class StepLimitException(string message) : Exception(message);
