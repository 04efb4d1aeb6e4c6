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
return DesktopHost.Run(cmd, WordParty.WordPartyGame.Create);
