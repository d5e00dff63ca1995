namespace Featherfall;

/// <summary>What a key or gamepad button means to the game, after the device reader's bindings.</summary>
public enum Control
{
    Up,
    Down,
    Left,
    Right,
    Fire,
    Submit,
    Back,
}
