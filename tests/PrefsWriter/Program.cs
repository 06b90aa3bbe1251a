using System;
using Engine;

// Test helper: rewrites the settings file in a tight loop until killed. Generation g stores
// "gen" = g and "half" = g / 2 as a float, so a reader can tell a torn file from a whole one.
// Prints "saved g" once generation g is on disk, so the test can kill it after a chosen save.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter DIR");
    return 2;
}
Log.ConsoleLevel = LogLevel.Error;
try { Prefs.Open(args[0]); }
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine($"PrefsWriter: cannot use {args[0]}: {e.Message}");
    return 3;
}
int start = Prefs.GetInt("gen");
Console.WriteLine("ready");
Console.Out.Flush();
for (int g = start + 1; ; g++)
{
    Prefs.SetInt("gen", g);
    Prefs.SetFloat("half", g / 2f);
    for (int k = 0; k < 20; k++) Prefs.SetInt("pad" + k, g + k);
    Prefs.Save();
    if (Prefs.IsDirty) return 1; // the save failed; the error is on standard error
    Console.WriteLine($"saved {g}");
    Console.Out.Flush();
}
