namespace TalonRidge.Desktop.Host;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public int? Seed;
    public string? DataDir;
    public bool Headless;
    public float? FixedDt;
    public int? Frames;
    public string? Scene;
    public int? Level;          // --level: start in this level of Mode
    public string? Mode;        // the game's mode name (GameUtils), from --mode
    public string? ScreenshotPath;
    public int? ScreenshotFrame;
    public float? ScreenshotSeconds;
    public string? DrivePath;
    public bool Autoplay;
    public double? AdFill;
    public bool AdsOffline;
    public bool AdLog;
    public bool Touch;
    public bool GroundCheck;
    public Rendering.RenderParts RenderOff; // --render-off: parts of the world pass left out (measuring)
    public bool Help;
}
