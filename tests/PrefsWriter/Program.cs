// A prefs writer in its own process, for the tests that need one:
//   PrefsWriter FILE        writes ever-growing values as fast as it can until killed (the crash test)
//   PrefsWriter probe FILE  opens the store, tries to save a change, prints what it saw (the permission test,
//                           run as another user)
using TalonRidge.Platform.Engine;

if (args.Length == 2 && args[0] == "probe")
{
    var log = new PlatformLog();
    var store = new Prefs(args[1], log.Engine);
    store.SetInt("probe", 1);
    store.Save();
    Console.WriteLine($"leaves-file-alone={store.LeavesFileAlone}");
    foreach (var line in log.Engine.Recent) Console.WriteLine(line);
    return 0;
}

var prefs = new Prefs(args[0], new PlatformLog().Engine);
for (int i = 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("padding", new string('x', 2000 + i % 5000));
    prefs.Save();
    if (i == 1) Console.WriteLine("writing");
}
