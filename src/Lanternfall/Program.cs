Console.WriteLine("Lanternfall");
