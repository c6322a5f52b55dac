/*
 * Decodes one image, samples its pixels and answers through the exit code: 0 for two or more
 * colours, 1 for a failed check, 2 for wrong usage.
 */
using StbImageSharp;

// Fails when a screenshot is missing, unreadable or a single colour (a window that drew nothing).
if (args.Length != 1) { Console.Error.WriteLine("usage: ShotCheck PNG"); return 2; }
try
{
    using var fs = File.OpenRead(args[0]);
    var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
    var colours = new HashSet<uint>();
    // At four bytes per pixel this visits every 97th pixel; the step must stay a multiple of 4.
    for (int i = 0; i < img.Data.Length; i += 4 * 97)
    {
        colours.Add(BitConverter.ToUInt32(img.Data, i));
        // Passing needs only two colours, so stopping at 17 cannot change the result.
        if (colours.Count > 16) break;
    }
    Console.WriteLine($"{args[0]}: {img.Width}x{img.Height}, {(colours.Count > 16 ? "more than 16" : colours.Count.ToString())} colours sampled");
    if (colours.Count < 2) { Console.Error.WriteLine("screenshot is a single colour"); return 1; }
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"cannot read {args[0]}: {e.Message}");
    return 1;
}
