/// <summary>The pieces of a scene's world the scene's director drives.</summary>
public sealed record StageParts(CameraController Camera, MapGenerator Map, PlayerController Player, DragHint DragHint);
