// Writes ever-growing values to a prefs file as fast as it can until killed; the crash test
// kills it mid-write and checks that the file on disk is still whole.
using TalonRidge.Platform.Engine;

var prefs = new Prefs(args[0], new PlatformLog().Engine);
for (int i = 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("padding", new string('x', 2000 + i % 5000));
    prefs.Save();
    if (i == 1) Console.WriteLine("writing");
}
