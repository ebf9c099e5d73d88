/*
 * Runs the server until shutdown; I/O and settings errors become exit code 1.
 */
using Zorblat.Server;

try
{
    ZorblatServer.Build(args).Run();
    return 0;
}
catch (Exception ex) when (ex is IOException or ServerSettingsException)
{
    Console.Error.WriteLine($"zorblat server: {ex.Message}");
    return 1;
}
