using System.Globalization;
using Timberhaul.Runtime.Storage;

// Test helper: opens the save in the given folder and flushes batches of related keys as fast as it
// can until it is killed. After each flush returned it prints "FLUSHED <sequence> <counter>".
// Every batch sets "batch_00" ... "batch_49" to the same counter and "blob" to the counter's text
// repeated, so a reader can tell a whole batch from a torn one.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Timberhaul.StoreWriter <save-folder>");
    return 2;
}

const int BatchKeys = 50;
var keys = new string[BatchKeys];
for (int i = 0; i < BatchKeys; i++)
{
    keys[i] = "batch_" + i.ToString("00", CultureInfo.InvariantCulture);
}

using var store = SqliteKeyValueStore.OpenInDataFolder(args[0]);
int counter = store.GetInt(keys[0]);
while (true)
{
    counter++;
    foreach (var key in keys)
    {
        store.SetInt(key, counter);
    }

    store.SetString("blob", string.Concat(Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture) + ";", 4000)));
    var result = store.Flush();
    if (!result.Succeeded)
    {
        Console.Error.WriteLine("flush failed: " + result.Error);
        return 1;
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FLUSHED {result.Sequence} {counter}"));
}
