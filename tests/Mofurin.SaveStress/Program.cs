using System;
using Mofurin.Desktop.Platform;

// Saves as fast as it can until it is killed: each state holds one number in two keys, so a torn save shows.
var store = new JsonSettingsStore(args[0], Console.Error.WriteLine);
int start = store.GetInt("N", 0);
for (int i = start + 1; ; i++)
{
    store.SetInt("N", i);
    store.SetString("COPY", new string('x', 2000) + i);
    store.Flush();
    if (i == start + 20) Console.WriteLine("saving");
}
