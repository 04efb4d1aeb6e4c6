using WordParty.IconMaker;

// Draws the game's icon and writes every file it ships as: the window's PNG set, the Windows .ico and the macOS .icns.
// Run from anywhere in the repository: dotnet run --project tools/IconMaker [-- --out DIR]
var outDir = args.Length == 2 && args[0] == "--out" ? Path.GetFullPath(args[1]) : null;
if (outDir is null)
{
    if (args.Length != 0)
    {
        Console.Error.WriteLine("Usage: IconMaker [--out DIR]   (default: assets/icon of this repository)");
        return 2;
    }
    var root = new DirectoryInfo(Environment.CurrentDirectory);
    while (root is not null && !File.Exists(Path.Combine(root.FullName, "WordParty.slnx"))) root = root.Parent;
    if (root is null)
    {
        Console.Error.WriteLine("Run it inside the repository, or name the folder with --out DIR.");
        return 2;
    }
    outDir = Path.Combine(root.FullName, "assets", "icon");
}
Directory.CreateDirectory(outDir);
foreach (var (name, bytes) in IconSet.Files())
{
    File.WriteAllBytes(Path.Combine(outDir, name), bytes);
    Console.WriteLine($"{name} ({bytes.Length} bytes)");
}
return 0;
