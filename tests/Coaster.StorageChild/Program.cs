using System.Globalization;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

// Writes "k0", "k1", ... and reports each one on stdout only after the setter has returned, so the
// parent knows which values were committed when it kills this process. With "grouped", each step is
// one grouped action over three keys ("a", "b", "c" all set to the step), as a purchase writes them.
// Stops by itself after a while in case the parent died first.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "grouped"))
{
    Console.Error.WriteLine("usage: Coaster.StorageChild DATA_DIR [grouped]");
    return 2;
}

var grouped = args.Length == 2;
// Each write waits for its commit, so a reported step is on disk.
using var store = SqliteStoredSettings.Open(args[0], new MemoryLog(), commitWait: TimeSpan.FromSeconds(10));
var stopAt = DateTime.UtcNow.AddSeconds(60);
for (var i = 0; DateTime.UtcNow < stopAt; i++)
{
    var text = i.ToString(CultureInfo.InvariantCulture);
    if (grouped)
    {
        store.Group(() =>
        {
            store.SetInt("a", i);
            store.SetString("b", text);
            store.SetInt("c", -i);
        });
    }
    else
    {
        store.SetInt("k" + text, i);
        store.SetString("last", text);
    }
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
return 0;
