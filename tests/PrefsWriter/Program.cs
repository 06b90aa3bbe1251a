using System;
using Engine;

// Test helper: rewrites the settings file in a tight loop until killed. Generation g stores
// "gen" = g and "half" = g / 2 as a float, so a reader can tell a torn file from a whole one.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter DIR");
    return 2;
}
Log.ConsoleLevel = LogLevel.Error;
Prefs.Open(args[0]);
int start = Prefs.GetInt("gen");
Console.WriteLine("ready");
Console.Out.Flush();
for (int g = start + 1; ; g++)
{
    Prefs.SetInt("gen", g);
    Prefs.SetFloat("half", g / 2f);
    for (int k = 0; k < 20; k++) Prefs.SetInt("pad" + k, g + k);
    Prefs.Save();
}
