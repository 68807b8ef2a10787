/*
 * Writes the icon files into the one directory given and prints WriteAll's results.
 */
using Polyfit.App.Packaging;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconWriter DIR   (writes polyfit.ico, Polyfit.icns and hicolor/SIZExSIZE/apps/polyfit.png)");
    return 2;
}

foreach (var file in IconFiles.WriteAll(args[0]))
{
    Console.WriteLine(file);
}

return 0;
