using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

// Writes numbered values and prints each number only once its write has returned, so whoever
// kills this process knows exactly which writes the store promised to keep.
if (args.Length != 2 || !int.TryParse(args[1], out int count))
{
    Console.Error.WriteLine("usage: StoreCrashChild <database> <count>");
    return 2;
}

Log.EchoToConsole = true;
using var prefs = new SecurePrefs(args[0]);
if (!prefs.IsPersistent) return 3;

TextWriter output = Console.Out;
for (int i = 0; i < count; i++)
{
    prefs.SetInt("n" + i, i);
    prefs.SetInt("last", i); // an update of one row, besides the inserts
    prefs.Save();
    output.WriteLine(i);
    output.Flush();
}
return 0;
