using System.Numerics;

namespace Engine.Input;

/// <summary>One finger (or the mouse's left button) on the screen, in pixels with y down from the top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
