/*
 * Draws one picture for each size in IcoFile.Sizes and writes them together as one .ico file.
 */
using SkyMech.Desktop;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconTool OUT.ico");
    return 2;
}

var pictures = IcoFile.Sizes.Select(AppIcon.Create).ToList();
var path = Path.GetFullPath(args[0]);
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllBytes(path, IcoFile.Encode(pictures));
return 0;
