/*
 * Parses the arguments and runs as worker or coordinator; bad arguments print the usage and exit
 * with 1.
 */
using Zorblat.LoadTest;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 1;
}
return options.Worker ? new Worker(options).Run() : new Coordinator(options).Run();
