using GizmoDepot.Engine.Storage;

// Usage: GizmoDepot.PrefsWriter FOLDER
// Opens the store in FOLDER and, from the stored "counter" onwards, stores counter+1 and then prints
// it on its own line, for ever. The crash-safety test kills this process at a random moment and checks
// that the store holds at least the last number printed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: GizmoDepot.PrefsWriter FOLDER");
    return 2;
}

using var prefs = SqlitePrefs.Open(args[0]);
var stdout = Console.Out;
for (var value = prefs.GetInt("counter") + 1; ; value++)
{
    prefs.SetInt("counter", value);
    stdout.WriteLine(value);
    stdout.Flush();
}
