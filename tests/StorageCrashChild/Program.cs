using Engine;
using StorageCrashChild;
using TovBasic.Common;

// Runs list edits on the store in a data folder, printing each step number once it is done,
// until killed or out of steps: StorageCrashChild DIR SEED STEPS
if (args.Length != 3 || !int.TryParse(args[1], out int seed) || !int.TryParse(args[2], out int steps))
{
    Console.Error.WriteLine("usage: StorageCrashChild DIR SEED STEPS");
    return 2;
}
Log.ConsoleEnabled = false;
KeyValueStore.Open(args[0]);
var store = new EngineStorage();
var list = new SLinkList<Item>();
list.Init(store, EditScript.ListKey);
var script = new EditScript(seed);
for (int step = 0; step < steps; step++)
{
    script.Step(list, store);
    Console.Out.WriteLine(step);
    Console.Out.Flush();
}
KeyValueStore.Close();
return 0;
