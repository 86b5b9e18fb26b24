namespace Engine.Scenes;

/// <summary>Told when the application is paused or resumed by the system, gains or loses focus, or quits.</summary>
public interface IApplicationEvents
{
    void OnApplicationPause(bool paused) { }

    void OnApplicationFocus(bool focused) { }

    void OnApplicationQuit() { }
}
