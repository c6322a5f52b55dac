using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

// Plays frames of records written the way the game writes them (through the records' helpers,
// saved when each frame closes) and prints what a frame wrote only once that frame has closed,
// so whoever kills this process knows exactly which writes the store promised to keep.
//
//   StoreCrashChild <database> <frames>   numbered records, "n<i>", several a frame, and a counter;
//                                         every 100 frames it prints "wait" and reads a line from
//                                         stdin before going on, so its parent can kill it at a
//                                         known stretch of the loop (a closed stdin means go on)
//   StoreCrashChild <database> --resume   the counter only, going on from the stored value for ever
//   StoreCrashChild <database> --check    prints the stored counter and exits
//   StoreCrashChild <folder> --hold-folder  holds the folder as a running game does, until stdin closes
const int WritesPerFrame = 5;
const int FramesBetweenWaits = 100;
const string Counter = "key_Sum_Enemy_Die";

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: StoreCrashChild <database> <frames>|--resume|--check, or <folder> --hold-folder");
    return 2;
}

if (args[1] == "--hold-folder")
{
    if (DataFolderLock.TryTake(args[0], out var held, out string? problem) != DataFolderLock.Outcome.Taken)
    {
        Console.Error.WriteLine(problem);
        return 4;
    }
    using (held)
    {
        Console.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
    }
    return 0;
}

Log.EchoToConsole = true;
using var host = new GameHost(1);
using var prefs = new SecurePrefs(args[0]);
if (!prefs.IsPersistent) return 3;
PreferenceStores.Install(host, prefs, new MemoryPrefs());
TextWriter output = Console.Out;

if (args[1] == "--check")
{
    output.WriteLine(UtilGame.GetDataInt(Counter, 0, UtilGame.Child_None));
    return 0;
}

if (args[1] == "--resume")
{
    int value = UtilGame.GetDataInt(Counter, 0, UtilGame.Child_None);
    while (true)
    {
        for (int k = 0; k < WritesPerFrame; k++) UtilGame.SetDataInt(Counter, ++value, UtilGame.Child_None);
        host.Step(1f / 60f);
        output.WriteLine(value);
        output.Flush();
    }
}

if (!int.TryParse(args[1], out int frames)) return 2;
int next = 0;
for (int f = 0; f < frames; f++)
{
    int first = next;
    for (int k = 0; k < WritesPerFrame; k++, next++)
    {
        UtilGame.SetDataInt("n" + next, next, UtilGame.Child_None);
        UtilGame.SetDataInt(Counter, next, UtilGame.Child_None); // an update of one row, besides the inserts
    }
    host.Step(1f / 60f);
    for (int n = first; n < next; n++) output.WriteLine(n);
    if ((f + 1) % FramesBetweenWaits == 0 && f + 1 < frames)
    {
        output.WriteLine("wait");
        output.Flush();
        Console.In.ReadLine();
    }
    output.Flush();
}
return 0;
