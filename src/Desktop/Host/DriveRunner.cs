namespace TalonRidge.Desktop.Host;

/// <summary>What a drive script acts on: the host's input, UI and screenshot facilities.</summary>
internal interface IDriveTarget
{
    bool Click(string objectName, out string why);
    void Press(DriveInput input);
    void Hold(DriveInput input, float seconds);
    void Down(DriveInput input);
    void Up(DriveInput input);
    void MoveMouse(float dx, float dy);
    bool IsShown(string objectName);
    void Screenshot(string path);
    void Quit();
}

/// <summary>Runs a drive script step by step in unscaled time, one call per frame.</summary>
internal sealed class DriveRunner
{
    readonly DriveScript script;
    int next;
    float resumeAt;
    float untilDeadline = float.NaN; // of the 'until' step now waiting

    public DriveRunner(DriveScript script) => this.script = script;

    public bool Finished => next >= script.Steps.Count;
    public string? Error { get; private set; }

    /// <summary>Runs every step that is due at <paramref name="now"/> (seconds of unscaled time).</summary>
    public void Tick(float now, IDriveTarget target)
    {
        while (!Finished && Error == null && now >= resumeAt)
        {
            var s = script.Steps[next++];
            switch (s.Verb)
            {
                case "wait": resumeAt = now + s.Number; return;
                case "click":
                    if (!target.Click(s.Arg, out var why)) Error = $"drive line {s.Line}: cannot click '{DriveScript.Quote(s.Arg)}': {why}";
                    return; // one click per frame so the UI sees each separately
                case "press": target.Press(s.Input); return;
                case "hold": target.Hold(s.Input, s.Number); resumeAt = now + s.Number; return;
                case "down": target.Down(s.Input); return;
                case "up": target.Up(s.Input); return;
                case "mouse": target.MoveMouse(s.Number, s.Number2); return;
                case "until":
                    if (target.IsShown(s.Arg)) { untilDeadline = float.NaN; continue; }
                    if (float.IsNaN(untilDeadline)) untilDeadline = now + s.Number;
                    if (now > untilDeadline) { Error = $"drive line {s.Line}: '{DriveScript.Quote(s.Arg)}' was not shown within {s.Number} s"; return; }
                    next--; // look again next frame
                    return;
                case "screenshot": target.Screenshot(s.Arg); return;
                case "quit": target.Quit(); return;
            }
        }
    }
}
