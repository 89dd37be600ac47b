Console.WriteLine("Wispwatch: the window arrives with the platform work.");
