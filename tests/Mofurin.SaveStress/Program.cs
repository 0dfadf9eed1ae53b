using System;
using System.Globalization;
using System.Threading;
using Mofurin.Desktop.Platform;

// Saves as fast as it can until it is killed: each state holds one number in two keys, so a torn save shows.
//   Mofurin.SaveStress DIR [SIZE] [hold]
// SIZE is the length of the copied text (a large one makes a kill land inside a write); with "hold" the program
// stops inside its 21st save, the temporary file written and not yet renamed, says "inside a save" and waits.
var store = new JsonSettingsStore(args[0], Console.Error.WriteLine);
int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
bool hold = args.Length > 2 && args[2] == "hold";
string filler = new string('x', size);
int start = store.GetInt("N", 0);
for (int i = start + 1; ; i++)
{
    store.SetInt("N", i);
    store.SetString("COPY", filler + i);
    if (hold && i == start + 21)
        store.afterTemporaryWrite = () => { Console.WriteLine("inside a save"); Thread.Sleep(Timeout.Infinite); };
    store.Flush();
    if (i == start + 20) Console.WriteLine("saving");
}
