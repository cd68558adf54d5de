// What a drive script does to the game goes through the same InputState a player's devices
// fill, and the host's own keys (F3) are read from it too, so a script can do what a player can.
using TalonRidge.Platform.Input;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    // The host's own keys, read after the devices and the script have had their say.
    void HostKeys()
    {
        if (inputState.WasKeyPressed(Key.F3)) debugDraw.Enabled = !debugDraw.Enabled;
    }

    public bool Click(string objectName, out string why) => ui.Click(objectName, out why);

    public bool IsShown(string objectName) => runtime.Find(objectName)?.ActiveInHierarchy ?? false;

    public void Press(DriveInput input)
    {
        if (input.Mouse == MouseButton.Left) inputState.InjectClick(inputState.MousePosition.X, inputState.MousePosition.Y); // where the pointer is (in play, a shot)
        else if (input.Mouse is { } button) inputState.InjectMousePress(button);
        else inputState.InjectKeyPress(input.Key);
    }

    public void Hold(DriveInput input, float seconds)
    {
        if (input.Mouse is { } button) inputState.InjectMouseHold(button, seconds);
        else inputState.InjectKeyHold(input.Key, seconds);
    }

    public void Down(DriveInput input)
    {
        if (input.Mouse is { } button) inputState.InjectMouseHold(button, float.PositiveInfinity);
        else inputState.InjectKeyDown(input.Key);
    }

    public void Up(DriveInput input)
    {
        if (input.Mouse is { } button) inputState.InjectMouseUp(button);
        else inputState.InjectKeyUp(input.Key);
    }

    public void MoveMouse(float dx, float dy) => inputState.InjectMouseMove(dx, dy);
}
