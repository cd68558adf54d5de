// Service wiring of the host: the pieces each subsystem contributes (input, UI, audio, world
// renderer, services) are created here, so GameHost.cs only runs frames.
using Raylib_cs;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    static bool IsKnownKey(string name) => name.Length > 0;

    bool WantsMsaa() => false;

    void RegisterServices() { }

    void OpenWindowServices() { }

    void OnStart(int firstScene) => runtime.Scenes.LoadImmediately(firstScene);

    void PollInput() { }

    void Draw(int width, int height)
    {
        Raylib.ClearBackground(new Color(24, 28, 36, 255));
    }

    public bool Click(string objectName, out string why)
    {
        why = "no UI yet";
        return false;
    }

    public void Press(string key) { }
    public void Hold(string key, float seconds) { }
    public void MoveMouse(float dx, float dy) { }

    void CloseServices() { }
}
