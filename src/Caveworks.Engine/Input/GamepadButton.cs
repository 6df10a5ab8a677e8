namespace Caveworks.Engine;

/// <summary>Buttons of the first gamepad, named by position (South is the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
