using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Where one track writes for one animated object: the object the path led to and, for colour and typed float tracks, the component.</summary>
internal readonly record struct TrackTarget(SceneObject Object, Component? Component);
