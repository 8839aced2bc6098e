/*
 * Writes the app's icons into the one folder given; any other argument count exits with 2.
 */
using Ludo.Desktop.Platform;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconExport DIR   (writes ludo-SIZE.png, ludo.ico and ludo.icns into DIR)");
    return 2;
}
AppIcon.Export(args[0]);
Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
return 0;
