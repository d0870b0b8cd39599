/*
 * Writes the icon files into the one folder given as argument.
 */
using Tilvo.Desktop.Content.Icon;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconMaker OUTPUT-FOLDER");
    return 2;
}
IconFiles.WriteAll(args[0]);
Console.WriteLine($"Icons written to {Path.GetFullPath(args[0])}");
return 0;
