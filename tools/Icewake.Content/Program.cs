using Icewake.Content.Commands;

return args.Length > 0 && args[0] == "validate"
    ? ValidateCommand.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Icewake.Content validate [--content DIR]");
    return 2;
}
