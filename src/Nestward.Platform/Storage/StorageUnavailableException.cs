namespace Nestward.Platform.Storage;

/// <summary>No folder can be chosen for what the game writes; the message says what to set.</summary>
public sealed class StorageUnavailableException(string message) : IOException(message);
