/*
 * Selects which X and Y axis pair a stick query reads or a script sets.
 */
namespace Engine.Input;

public enum GamepadStick
{
    Left,
    Right,
}
