using Zorblat.Server;

ZorblatServer.Build(args).Run();
