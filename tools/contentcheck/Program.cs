Console.WriteLine("contentcheck: no rules yet.");
return 0;
