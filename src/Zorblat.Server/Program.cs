using Zorblat.Server;

try
{
    ZorblatServer.Build(args).Run();
    return 0;
}
catch (IOException ex)
{
    Console.Error.WriteLine($"zorblat server: {ex.Message}");
    return 1;
}
