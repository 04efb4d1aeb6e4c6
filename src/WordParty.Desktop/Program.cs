using WordParty;
using WordParty.Desktop;

// Main only reads the command line, picks the host and runs the game in it.
CommandLine cmd;
try
{
    cmd = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cmd.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (cmd.ShowVersion)
{
    Console.WriteLine($"{DesktopHost.Title} {WordParty.State.GameVersion.Full}");
    return 0;
}
if (cmd.Scene is { } scene && ScenePreview.Problem(scene) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}
var build = new GameBuildOptions { FirstScene = cmd.Scene ?? WordPartyGame.FirstScene };
return DesktopHost.Run(cmd, (host, options) => WordPartyGame.Build(host, options, build));
