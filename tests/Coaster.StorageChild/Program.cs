using System.Globalization;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

// Writes "k0", "k1", ... and reports each one on stdout only after the setter has returned, so the
// parent knows which values were committed when it kills this process. Stops by itself after a
// while in case the parent died first.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Coaster.StorageChild DATA_DIR");
    return 2;
}

using var store = SqliteStoredSettings.Open(args[0], new MemoryLog());
var stopAt = DateTime.UtcNow.AddSeconds(60);
for (var i = 0; DateTime.UtcNow < stopAt; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
    store.SetString("last", i.ToString(CultureInfo.InvariantCulture));
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
return 0;
