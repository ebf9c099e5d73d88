Console.WriteLine("Zorblat");
