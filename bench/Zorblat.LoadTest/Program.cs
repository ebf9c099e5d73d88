Console.WriteLine("load test: not built yet");
