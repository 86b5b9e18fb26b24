namespace Engine.Raylib;

/// <summary>The game window could not be opened (no display, or the native window refused); the message says what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
