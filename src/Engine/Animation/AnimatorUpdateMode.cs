namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled game time; stops when the time scale is 0.</summary>
    Normal,

    /// <summary>Advances with real time, for menus shown while the game is paused.</summary>
    UnscaledTime,
}
