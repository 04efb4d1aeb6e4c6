// Runs the builder on the console and returns its exit code.
return WordParty.WordBank.BuilderCommand.Run(args, Console.Out, Console.Error);
