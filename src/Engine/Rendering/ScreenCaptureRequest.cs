namespace Engine.Rendering;

/// <summary>
/// One frame to save as a PNG: where, at how many times the screen's size, and optionally a colour whose
/// pixels become fully transparent (the camera's background, so the picture can be laid over others).
/// </summary>
public readonly record struct ScreenCaptureRequest(string Path, int SizeMultiplier = 1, Color? TransparentColor = null);
