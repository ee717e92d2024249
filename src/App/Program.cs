/*
 * Parses the command line, then runs the command it selects.
 */
using TerraRace.App;

AppOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    return Launch.BadUsage(e.Message);
}
return AppCommands.Run(options);
